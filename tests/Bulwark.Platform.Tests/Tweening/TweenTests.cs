using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Platform.Tests.Tweening;

public class TweenTests
{
    const float Frame = 1f / 60f;

    static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    [Fact]
    public void FloatingMessage_FollowsItsTimeline_WithDelaysAndParallelTweens()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var message = e.Objects.Create("Message");
        var rect = message.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10f, 20f);
        message.Transform.LocalScale = Vector3.Zero;
        int completions = 0;
        // A message of size 1 and life 1 that moves for 0.3 s, grows for 0.3 s and shrinks for 0.2 s.
        e.Tweens.ScaleLocal(message, Vector3.One, 0.3f);
        e.Tweens.ScaleLocal(message, Vector3.Zero, 0.2f).SetDelay(1f - 0.3f).SetEase(Ease.InQuad)
            .SetOnComplete(() => completions++).SetDestroyOnComplete(true);
        e.Tweens.MoveAnchored(rect, new Vector3(10f, 220f, 0f), 0.3f).SetEase(Ease.InSine);

        var scales = new List<float>();
        var heights = new List<float>();
        for (int frame = 1; message.IsAlive && frame < 200; frame++)
        {
            w.Host.Step();
            if (!message.IsAlive) break;
            scales.Add(message.Transform.LocalScale.X);
            heights.Add(rect.AnchoredPosition.Y);
        }

        // Removed by the frame that reaches 0.9 s, alive in every frame before it.
        Assert.Equal(Frames(0.9f) - 1, scales.Count);
        Assert.Equal(1, completions);
        for (int i = 0; i < scales.Count; i++)
        {
            float t = (i + 1) * Frame;
            if (t < 0.3f - 1e-4f)
            {
                Assert.InRange(scales[i], 0.01f, 0.999f);
                Assert.InRange(heights[i], 20.001f, 219.999f);
                if (i > 0)
                {
                    Assert.True(scales[i] > scales[i - 1], $"still growing at {t:F3} s");
                    Assert.True(heights[i] > heights[i - 1], $"still moving at {t:F3} s");
                }
            }
            else if (t < 0.7f + 1e-4f)
            {
                Assert.Equal(1f, scales[i], 1e-5f);
                Assert.Equal(220f, heights[i], 1e-3f);
            }
            else
            {
                Assert.True(scales[i] < scales[i - 1], $"shrinking at {t:F3} s");
                Assert.Equal(220f, heights[i], 1e-3f);
            }
        }
    }

    public enum Kind { Scale, MoveWorld, MoveLocalX, MoveLocalY, Anchored, Alpha, Rotate }

    [Theory]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.MoveWorld)]
    [InlineData(Kind.MoveLocalX)]
    [InlineData(Kind.MoveLocalY)]
    [InlineData(Kind.Anchored)]
    [InlineData(Kind.Alpha)]
    [InlineData(Kind.Rotate)]
    public void Tween_ReachesItsTarget_AndLeavesTheOtherValuesAlone(Kind kind)
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var parent = e.Objects.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        var obj = e.Objects.Create("Obj", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var startRotation = Rotations.Euler(115f, 180f, 90f);
        obj.Transform.LocalRotation = startRotation;
        // Canvas values live on a canvas element of their own: its rectangle drives its transform.
        var ui = e.Objects.Create("UI");
        var rect = ui.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(-50f, 40f);
        var group = ui.AddComponent<CanvasGroup>();
        var target = kind is Kind.Anchored or Kind.Alpha ? ui : obj;

        switch (kind)
        {
            case Kind.Scale: e.Tweens.ScaleLocal(obj, new Vector3(2f, 3f, 4f), 0.5f).SetEase(Ease.OutBack); break;
            case Kind.MoveWorld: e.Tweens.Move(obj, new Vector3(-7f, 8f, 9f), 0.5f); break;
            case Kind.MoveLocalX: e.Tweens.MoveLocalX(obj, 6f, 0.5f); break;
            case Kind.MoveLocalY: e.Tweens.MoveLocalY(obj, -4f, 0.5f).SetEase(Ease.InOutSine); break;
            case Kind.Anchored: e.Tweens.MoveAnchored(rect, new Vector2(30f, 300f), 0.5f); break;
            case Kind.Alpha: e.Tweens.Alpha(group, 0.25f, 0.5f); break;
            case Kind.Rotate: e.Tweens.RotateAround(obj, Vector3.UnitY, 115f, 0.5f).SetEase(Ease.InOutQuad); break;
        }
        w.Host.Step(Frames(0.25f));
        Assert.True(e.Tweens.IsTweening(target), "half-way the tween still runs");
        w.Host.Step(Frames(0.25f));
        Assert.False(e.Tweens.IsTweening(target));

        var t = obj.Transform;
        Assert.Equal(kind == Kind.Scale ? new Vector3(2f, 3f, 4f) : Vector3.One, t.LocalScale);
        var expectedLocal = kind switch
        {
            Kind.MoveWorld => parent.Transform.InverseTransformPoint(new Vector3(-7f, 8f, 9f)),
            Kind.MoveLocalX => new Vector3(6f, 2f, 3f),
            Kind.MoveLocalY => new Vector3(1f, -4f, 3f),
            _ => new Vector3(1f, 2f, 3f),
        };
        AssertNear(expectedLocal, t.LocalPosition);
        if (kind == Kind.MoveWorld) AssertNear(new Vector3(-7f, 8f, 9f), t.Position);
        Assert.Equal(kind == Kind.Anchored ? new Vector2(30f, 300f) : new Vector2(-50f, 40f), rect.AnchoredPosition);
        Assert.Equal(kind == Kind.Alpha ? 0.25f : 1f, group.Alpha, 1e-5f);
        // The turn is about the object's own axis, on top of the rotation it had when the tween began.
        var expectedRotation = kind == Kind.Rotate ? startRotation * Rotations.AngleAxis(115f, Vector3.UnitY) : startRotation;
        Assert.True(Rotations.Angle(expectedRotation, t.LocalRotation) < 0.01f, $"rotation off by {Rotations.Angle(expectedRotation, t.LocalRotation)}°");
    }

    [Fact]
    public void PingPongOfCountOne_GoesOutAndBack_AndEndsWhereItStarted()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var star = e.Objects.Create("Star");
        star.Transform.LocalScale = new Vector3(2f);
        int completions = 0;
        e.Tweens.ScaleLocal(star, new Vector3(3f), 0.2f).SetDelay(0.4f).SetLoopPingPong(1).SetOnComplete(() => completions++);

        w.Host.Step(Frames(0.4f));
        Assert.Equal(2f, star.Transform.LocalScale.X, 1e-5f);
        w.Host.Step(Frames(0.2f));
        Assert.Equal(3f, star.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(0, completions);
        w.Host.Step(Frames(0.1f));
        Assert.Equal(2.5f, star.Transform.LocalScale.X, 1e-3f);
        w.Host.Step(Frames(0.1f));
        Assert.Equal(new Vector3(2f), star.Transform.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(e.Tweens.IsTweening(star));
    }

    [Fact]
    public void EndlessPingPong_SwingsBetweenStartAndTarget_UntilItsObjectIsRemoved()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var spike = e.Objects.Create("Spike");
        spike.Transform.LocalPosition = new Vector3(1f, -1f, 2f);
        int completions = 0;
        e.Tweens.MoveLocalY(spike, 0.5f, 0.5f).SetEase(Ease.InOutQuad).SetLoopPingPong().SetOnComplete(() => completions++);

        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < Frames(10f); i++)
        {
            w.Host.Step();
            low = MathF.Min(low, spike.Transform.LocalPosition.Y);
            high = MathF.Max(high, spike.Transform.LocalPosition.Y);
            Assert.Equal(1f, spike.Transform.LocalPosition.X);
            Assert.Equal(2f, spike.Transform.LocalPosition.Z);
        }
        Assert.Equal(-1f, low, 1e-3f);
        Assert.Equal(0.5f, high, 1e-3f);
        Assert.True(e.Tweens.IsTweening(spike));

        e.Objects.Destroy(spike);
        w.Host.Step(2);
        Assert.Equal(0, e.Tweens.Count);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void DestroyOnComplete_RemovesTheObjectAtTheEnd_AndARemovedObjectEndsItsTweensSilently()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var collectible = e.Objects.Create("Collectible");
        var early = e.Objects.Create("Early");
        var child = e.Objects.Create("Child", early.Transform);
        int calls = 0;
        e.Tweens.ScaleLocal(collectible, new Vector3(1.5f), 0.2f).SetEase(Ease.OutSine).SetDestroyOnComplete(true);
        e.Tweens.MoveLocalX(child, 3f, 0.5f).SetOnComplete(() => calls++);

        w.Host.Step(Frames(0.2f) - 1);
        Assert.True(collectible.IsAlive);
        e.Objects.Destroy(early);
        w.Host.Step();
        Assert.False(collectible.IsAlive);
        Assert.Equal(new Vector3(1.5f), collectible.Transform.LocalScale);

        w.Host.Step(Frames(0.5f));
        Assert.Equal(0, calls);
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void Tweens_RunOnGameTime_SoTheTimeScaleSlowsThem()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var obj = e.Objects.Create("Obj");
        e.Tweens.MoveLocalX(obj, 1f, 1f);
        e.Time.TimeScale = 0.5f;
        w.Host.Step(Frames(1f));
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 1e-3f);
        e.Time.TimeScale = 0f;
        w.Host.Step(Frames(1f));
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 1e-3f);
        e.Time.TimeScale = 1f;
        w.Host.Step(Frames(0.5f));
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Tween_ReadsItsStartValueWhenItBegins_SoALaterTweenPrevailsWhileTheyOverlap()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var text = e.Objects.Create("Text");
        text.Transform.LocalScale = new Vector3(0.1f);
        e.Tweens.ScaleLocal(text, Vector3.One, 0.3f);
        e.Tweens.ScaleLocal(text, Vector3.Zero, 0.2f).SetDelay(0.2f);

        w.Host.Step(Frames(0.2f));
        float atScaleOutStart = text.Transform.LocalScale.X;
        Assert.InRange(atScaleOutStart, 0.6f, 0.75f);
        w.Host.Step(Frames(0.1f));
        // The scale-in still runs but the scale-out, made later, writes last.
        Assert.True(text.Transform.LocalScale.X < atScaleOutStart);
        w.Host.Step(Frames(0.1f));
        Assert.Equal(0f, text.Transform.LocalScale.X);
    }

    [Fact]
    public void Tween_MadeDuringAFrame_BeginsCountingFromItsCreation()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var obj = e.Objects.Create("Obj");
        w.Host.Step(5);
        var tween = e.Tweens.MoveLocalX(obj, 1f, 10f * Frame);
        w.Host.Step(3);
        Assert.Equal(0.3f, obj.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal(3f * Frame, tween.Elapsed, 1e-5f);
    }

    [Fact]
    public void Cancel_StopsWhereItIs_AndCallsBackOnlyWhenAsked()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var a = e.Objects.Create("A");
        var b = e.Objects.Create("B");
        var calls = new List<string>();
        e.Tweens.MoveLocalX(a, 1f, 1f).SetOnComplete(() => calls.Add("a"));
        e.Tweens.MoveLocalY(a, 1f, 1f).SetOnComplete(() => calls.Add("a2"));
        var tb = e.Tweens.MoveLocalX(b, 1f, 1f).SetOnComplete(() => calls.Add("b"));
        w.Host.Step(Frames(0.5f));
        e.Tweens.Cancel(a);
        tb.Cancel(callOnComplete: true);
        w.Host.Step(Frames(1f));
        Assert.Equal(["b"], calls);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(0.5f, b.Transform.LocalPosition.X, 1e-3f);
    }

    [Fact]
    public void CompletionCallback_CanChainANewTween_AndAFailingCallbackIsLogged()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var obj = e.Objects.Create("Obj");
        e.Tweens.MoveLocalX(obj, 1f, 0.1f).SetOnComplete(() => e.Tweens.MoveLocalX(obj, 0f, 0.1f).SetOnComplete(() => throw new InvalidOperationException("boom")));
        w.Host.Step(Frames(0.1f));
        Assert.Equal(1f, obj.Transform.LocalPosition.X);
        w.Host.Step(Frames(0.1f));
        Assert.Equal(0f, obj.Transform.LocalPosition.X);
        Assert.True(e.Log.Contains("boom"));
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void BadArguments_AreRefusedWithTheObjectNamed()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var obj = e.Objects.Create("Hammer");
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => e.Tweens.ScaleLocal(obj, Vector3.One, -1f));
        Assert.Contains("Hammer", ex.Message);
        Assert.Throws<ArgumentException>(() => e.Tweens.RotateAround(obj, Vector3.Zero, 90f, 1f));
        Assert.Throws<ArgumentException>(() => e.Tweens.Move(e.Objects.CreateTemplate("Icon"), Vector3.One, 1f));
        // A negative delay begins at once; a zero duration jumps on the first frame.
        e.Tweens.MoveLocalX(obj, 4f, 0f).SetDelay(-0.3f);
        w.Host.Step();
        Assert.Equal(4f, obj.Transform.LocalPosition.X);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
