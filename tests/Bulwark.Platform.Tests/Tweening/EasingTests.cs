using Bulwark.Platform.Tweening;

namespace Bulwark.Platform.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Evaluate_StartsAtZeroAndEndsAtOne_WithoutJumpsAtTheEnds(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The ends are reached continuously, not by a jump at the last moment.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        // Progress outside [0, 1] holds the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void InCurve_MirrorsItsOutCurve(Ease inCurve, Ease outCurve)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.Equal(Easing.Evaluate(inCurve, t), 1f - Easing.Evaluate(outCurve, 1f - t), 1e-4f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOutCurve_IsPointSymmetricAboutItsMiddle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-4f);
        for (float t = 0.05f; t < 0.5f; t += 0.05f)
            Assert.Equal(Easing.Evaluate(ease, t), 1f - Easing.Evaluate(ease, 1f - t), 1e-4f);
    }

    [Fact]
    public void Curves_HaveTheirCharacteristicShapes()
    {
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 1e-5f);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InCubic, 0.5f), 1e-5f);
        Assert.Equal(MathF.Sin(MathF.PI / 4f), Easing.Evaluate(Ease.OutSine, 0.5f), 1e-5f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f, "in-back pulls back before it goes");
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f, "out-back overshoots before it settles");
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f), 1e-4f);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutBounce, 1.5f / 2.75f), 1e-4f);
    }
}
