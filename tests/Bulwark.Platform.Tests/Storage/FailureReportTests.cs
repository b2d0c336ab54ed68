/*
 * Checks how failures are reported: exceptions from component hooks in the log, and crashes in
 * files. The first test runs a world whose components throw on each tick and compares the log with
 * the engine's own count. The second writes two crash reports for the same second and reads them
 * back. Both use ActionOnTick or a fixed time to make the outcome predictable.
 */
using Bulwark.Platform.Storage;
using Bulwark.Platform.Tests.Scenes;

namespace Bulwark.Platform.Tests.Storage;

public sealed class FailureReportTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bulwark-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Lines appear at failure 1, 10, 100, 1000: 9 frames give one line, 150 frames give three, the
    /// last saying "failed 100 times".
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(150, 3)]
    [InlineData(1000, 4)]
    public void AHookThatKeepsFailing_IsLoggedWithItsStackOnce_ThenCounted(int frames, int lines)
    {
        using var w = new TestWorld();
        w.Scene("Main", e =>
        {
            e.Objects.Create("Broken").AddComponent<ActionOnTick>().action = _ => throw new InvalidOperationException("the tick is broken");
            e.Objects.Create("AlsoBroken").AddComponent<ActionOnTick>().action = _ => throw new FormatException("another");
        });
        w.Start();
        w.Host.Step(frames);

        // "of Broken" does not match "of AlsoBroken", so the other component's lines are left out.
        var broken = w.Engine.Log.Lines.Where(l => l.Text.Contains("of Broken", StringComparison.Ordinal)).ToList();
        Assert.Equal(lines, broken.Count);
        Assert.Contains("System.InvalidOperationException: the tick is broken", broken[0].Text);
        Assert.Contains("   at ", broken[0].Text);
        Assert.All(broken.Skip(1), l => Assert.Contains("times so far (last: InvalidOperationException: the tick is broken)", l.Text));
        if (lines > 1) Assert.Contains($"failed {(long)Math.Pow(10, lines - 1)} times", broken[^1].Text);
        // Each component and hook has its own count and its own stack.
        Assert.Contains("System.FormatException: another", w.Engine.Log.Lines.First(l => l.Text.Contains("of AlsoBroken", StringComparison.Ordinal)).Text);
        var component = w.Engine.Objects.Roots.First(r => r.Name == "Broken").GetComponent<ActionOnTick>()!;
        // The count rises with each failing tick, logged or not, and the component keeps being
        // ticked after it throws.
        Assert.Equal(frames, w.Engine.FailureCount(component, "Tick"));
    }

    /// <summary>
    /// The exception is really thrown and caught because one that is only constructed has no stack
    /// trace. Its message has two lines, as a real one may.
    /// </summary>
    static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("the frame loop broke\nsecond line");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void ACrashReport_HoldsTheFactsMessageAndStack_AndTwoInOneSecondKeepBoth()
    {
        var time = new DateTime(2026, 12, 24, 18, 5, 9, DateTimeKind.Utc);
        var facts = new[] { ("version", "1.2.3"), ("scene", "Walls"), ("frame", "812") };
        var first = CrashReport.Write(dir, Thrown(), facts, time);
        // Same folder and same second, so the plain name is taken and this report gets the suffix
        // -2 instead of replacing the first.
        var second = CrashReport.Write(dir, Thrown(), facts, time);

        Assert.Equal(["crash-20261224-180509-2.txt", "crash-20261224-180509.txt"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Equal(Path.Combine(dir, "crash-20261224-180509.txt"), first);
        var text = File.ReadAllText(second);
        // The order is fixed: title with the UTC time, the facts as passed in, then the error with
        // its full type name.
        Assert.StartsWith("Bulwark crash report, 2026-12-24T18:05:09.000Z\nversion: 1.2.3\nscene: Walls\nframe: 812\nerror: System.InvalidOperationException: the frame loop broke", text);
        Assert.Contains("at Bulwark.Platform.Tests.Storage.FailureReportTests.Thrown()", text);
    }
}
