/*
 * Checks that RunUntil returns the number of frames it ran, and that it throws an error naming the
 * condition and the limit when the condition never holds.
 */
namespace Bulwark.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    public void RunUntil_ReturnsTheFramesItTook(int after, int expected)
    {
        using var w = new TestWorld();
        w.Scene("Empty", _ => { }).Start();
        long start = w.Host.Frames;
        // With 0 the condition already holds, so no frame runs. With 10 it holds only after the
        // last allowed frame, which must still count as success.
        Assert.Equal(expected, w.Host.RunUntil(() => w.Host.Frames - start >= after, 10));
        Assert.Equal(start + expected, w.Host.Frames);
    }

    [Fact]
    public void RunUntil_FailsNamingTheConditionAndTheFrames_WhenItNeverHolds()
    {
        using var w = new TestWorld();
        w.Scene("Empty", _ => { }).Start();
        bool done = false;
        var error = Assert.Throws<TimeoutException>(() => w.Host.RunUntil(() => done, 12));
        Assert.Contains("() => done", error.Message);
        Assert.Contains("12 frames", error.Message);
        var named = Assert.Throws<TimeoutException>(() => w.Host.RunUntil(() => done, 1, "the door opening"));
        Assert.StartsWith("the door opening did not hold within 1 frame ", named.Message);
    }
}
