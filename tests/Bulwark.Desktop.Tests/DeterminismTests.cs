using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// A run is a pure function of the content and the input: the same replay played by several programs at once, each
/// with its own share of the machine (and some with a single processor), ends in the same game.
/// </summary>
public sealed partial class DeterminismTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "bulwark-determinism-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>Through the biggest crowd: the start tap, a drag to the right for 200 frames, then no input to the end.</summary>
    const string SteeringReplay = """
        { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7, "level": 15,
          "frames": [ { "n": 20 }, { "n": 1, "touch": [270, 300] }, { "n": 200, "touch": [270, 300], "move": [2, 0] }, { "n": 1800 } ] }
        """;

    [Fact]
    public void ASteeringReplayThroughTheBiggestCrowd_PlayedSideBySide_EndsTheSameEveryTime()
    {
        Directory.CreateDirectory(root);
        var replay = Path.Combine(root, "steer.replay");
        File.WriteAllText(replay, SteeringReplay);

        var runs = Enumerable.Range(0, 6).Select(i => Start(replay, $"run{i}", singleProcessor: i % 3 == 2)).ToList();
        var results = runs.Select(Finish).ToList();

        var first = results[0];
        Assert.Matches(ResultLine(), first.Last);
        Assert.Contains("scene=Whirl", first.Last);
        Assert.NotEmpty(first.Analytics);
        Assert.All(results, r => Assert.Equal(first.Last, r.Last));
        Assert.All(results, r => Assert.Equal(first.Analytics, r.Analytics));
    }

    (Process Process, string DataDir) Start(string replay, string name, bool singleProcessor)
    {
        var dataDir = Path.Combine(root, name);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Bulwark.dll"), "--headless", "--replay", replay, "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        if (singleProcessor) start.Environment["DOTNET_PROCESSOR_COUNT"] = "1";
        return (Process.Start(start)!, dataDir);
    }

    static (string Last, string[] Analytics) Finish((Process Process, string DataDir) run)
    {
        using var process = run.Process;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
        var last = output.TrimEnd().Split('\n')[^1].TrimEnd('\r');
        // Everything a report says but the moment it was written.
        var analytics = File.ReadAllLines(Path.Combine(run.DataDir, "analytics.jsonl"))
            .Select(l => ReportTime().Replace(l, ""))
            .ToArray();
        return (last, analytics);
    }

    [GeneratedRegex(@"^result: (WIN|FAIL|INGAME) level=\d+ scene=\S+ frames=\d+ game-time=[\d.]+ hash=[0-9a-f]{16}$")]
    private static partial Regex ResultLine();

    [GeneratedRegex(@",?""time"":""[^""]*""")]
    private static partial Regex ReportTime();
}
