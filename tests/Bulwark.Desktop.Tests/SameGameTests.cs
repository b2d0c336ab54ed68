using System.Text.RegularExpressions;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// A run is a function of the content and the input alone: the same steering replay through the biggest level, played
/// by several games at once in this one process, each on its own thread with its own engine, ends the same way with the
/// same poses and the same analytics.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed partial class SameGameTests : IDisposable
{
    const int Runs = 8;

    readonly string root = Path.Combine(Path.GetTempPath(), "bulwark-same-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Level 21, the largest crowd, from the boot scene: start, drag right 2 px a frame for 200 frames, then let go
    /// and wait until the level has ended.
    /// </summary>
    const string SteeringReplay = """
        { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7, "level": 21,
          "frames": [ {"n": 20}, {"n": 1, "touch": [270, 300]}, {"n": 200, "touch": [270, 300], "move": [2, 0]}, {"n": 2500} ] }
        """;

    [GeneratedRegex("\"time\":\"[^\"]*\"")]
    private static partial Regex TimeField();

    (string Result, string Analytics) Play(string replay, int run)
    {
        var dataDir = Path.Combine(root, "run" + run);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CommandLine.Invoke(["--headless", "--replay", replay, "--data-dir", dataDir], o => HeadlessRun.Run(o, output, errors), errors);
        Assert.True(code == 0, $"run {run}: exit {code}: {errors}");
        var result = output.ToString().TrimEnd().Split('\n')[^1].TrimEnd('\r');
        // Analytics carry the wall-clock time of each event; everything else must match.
        var analytics = TimeField().Replace(File.ReadAllText(Path.Combine(dataDir, "analytics.jsonl")), "\"time\":_");
        return (result, analytics);
    }

    [Fact]
    public void ASteeringReplayThroughTheBiggestLevel_PlayedByEightGamesAtOnce_GivesOneResultHashAndAnalytics()
    {
        Directory.CreateDirectory(root);
        var replay = Path.Combine(root, "steer.replay");
        File.WriteAllText(replay, SteeringReplay);

        var outcomes = new (string Result, string Analytics)[Runs];
        var failures = new Exception?[Runs];
        // Threads of their own, started together: each game runs start to end on one thread, as the program does.
        var threads = Enumerable.Range(0, Runs).Select(i => new Thread(() =>
        {
            try { outcomes[i] = Play(replay, i); }
            catch (Exception e) { failures[i] = e; }
        }, maxStackSize: 16 << 20)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(failures, f => Assert.Null(f));
        Assert.Matches("^result: (WIN|FAIL) level=[0-9]+ scene=[A-Za-z]+ frames=2721 game-time=[0-9.]+ hash=[0-9a-f]{16}$", outcomes[0].Result);
        Assert.Contains("\"level_finished\"", outcomes[0].Analytics);
        Assert.All(outcomes, o => Assert.Equal(outcomes[0].Result, o.Result));
        Assert.All(outcomes, o => Assert.Equal(outcomes[0].Analytics, o.Analytics));
    }
}
