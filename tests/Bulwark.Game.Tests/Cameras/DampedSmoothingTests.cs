using System.Numerics;
using Bulwark.Game.Cameras;

namespace Bulwark.Game.Tests.Cameras;

public class DampedSmoothingTests
{
    [Theory]
    // From 0 towards 10 at rest, smoothing time 1, step 0.1: ω = 2, x = 0.2, k = 1 / 1.22108.
    [InlineData(0f, 10f, 0f, 1f, 0.1f, 0.172640f, 3.275790f)]
    // Already moving towards the goal: the velocity state carries the value further.
    [InlineData(0f, 10f, 5f, 1f, 0.1f, 0.582108f, 6.551577f)]
    // A goal behind the value: the law is symmetric.
    [InlineData(10f, 0f, 0f, 1f, 0.1f, 9.827360f, -3.275790f)]
    // A zero step leaves the value and its velocity as they are.
    [InlineData(3f, 10f, 2f, 0.5f, 0f, 3f, 2f)]
    public void Smooth_FollowsTheCriticallyDampedLaw(float current, float goal, float velocity, float smoothTime, float dt, float expected, float expectedVelocity)
    {
        float v = velocity;
        Assert.Equal(expected, DampedSmoothing.Smooth(current, goal, ref v, smoothTime, dt), 4);
        Assert.Equal(expectedVelocity, v, 4);

        // The vector form is the same law on every axis.
        var vv = new Vector3(velocity, 0f, -velocity);
        var result = DampedSmoothing.Smooth(new Vector3(current, 7f, -current), new Vector3(goal, 7f, -goal), ref vv, smoothTime, dt);
        Assert.Equal(expected, result.X, 4);
        Assert.Equal(7f, result.Y, 4);
        Assert.Equal(-expected, result.Z, 4);
        Assert.Equal(expectedVelocity, vv.X, 4);
        Assert.Equal(-expectedVelocity, vv.Z, 4);
    }

    [Theory]
    [InlineData(-0.5f, 100f)]
    [InlineData(0.5f, -100f)]
    public void Smooth_StopsOnTheGoalAndZeroesTheVelocity_WhenAStepWouldPassIt(float start, float velocity)
    {
        // Fast towards a near goal at 0: one step of the spring alone would carry the value past it.
        var v = new Vector3(velocity, 0f, 0f);
        var result = DampedSmoothing.Smooth(new Vector3(start, 0f, 0f), Vector3.Zero, ref v, 1f, 0.1f);
        Assert.Equal(Vector3.Zero, result);
        Assert.Equal(Vector3.Zero, v);

        float f = velocity;
        Assert.Equal(0f, DampedSmoothing.Smooth(start, 0f, ref f, 1f, 0.1f));
        Assert.Equal(0f, f);
    }

    [Fact]
    public void Smooth_NeverPassesAMovingGoal_OverAThousandSteps()
    {
        // A goal that jumps about: every step must land between where the value was and the goal, or on the goal.
        var random = new Random(5);
        var c = Vector3.Zero;
        var v = Vector3.Zero;
        for (int i = 0; i < 1000; i++)
        {
            var g = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f);
            float dt = 0.005f + random.NextSingle() * 0.3f;
            float t = random.NextSingle() * 0.5f;
            var next = DampedSmoothing.Smooth(c, g, ref v, t, dt);
            Assert.True(Vector3.Dot(g - c, next - g) <= 1e-4f, $"step {i} passed the goal");
            c = next;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Smooth_WithNoUsableSmoothingTime_LandsOnTheGoalInOneTick(float smoothTime)
    {
        var v = Vector3.Zero;
        var goal = new Vector3(4f, -2f, 30f);
        var result = DampedSmoothing.Smooth(Vector3.Zero, goal, ref v, smoothTime, 1f / 60f);
        Assert.True(Vector3.Distance(goal, result) < 1e-4f * goal.Length(), $"{result} is not on {goal}");
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
    }

    [Fact]
    public void Smooth_ClosesMostOfTheGapInAboutTheSmoothingTime()
    {
        float c = 0f, v = 0f;
        for (int i = 0; i < 30; i++) c = DampedSmoothing.Smooth(c, 1f, ref v, 0.5f, 1f / 60f);
        // Half a second in: a critically damped spring with ω = 4 has covered 1 − e^−2 (1 + 2) of the way.
        Assert.Equal(1f - MathF.Exp(-2f) * 3f, c, 2);
        Assert.True(c < 1f);
    }
}
