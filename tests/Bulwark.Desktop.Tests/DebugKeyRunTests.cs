using System.Text.Json;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The first level played headless from the boot scene with the debug keys: R starts it, a drag steers for a few
/// seconds, then E wins it or Q fails it. A win stores the next level and the currency; a fail leaves both alone.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class DebugKeyRunTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "bulwark-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData("E", "WIN", 2)]
    [InlineData("Q", "FAIL", 1)]
    public void StartDragAndEnd_ByTheDebugKeys(string endKey, string state, int storedLevel)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"), """{ "level": 1, "Currency": 40 }""");
        var replay = Path.Combine(dataDir, "keys.json");
        File.WriteAllText(replay, $$"""
            { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 5,
              "frames": [ { "n": 20 }, { "n": 1, "keys": ["R"] },
                          { "n": 150, "touch": [270, 300], "move": [1, 0] }, { "n": 30 },
                          { "n": 1, "keys": ["{{endKey}}"] }, { "n": 60 } ] }
            """);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CommandLine.Invoke(["--headless", "--replay", replay, "--data-dir", dataDir], o => HeadlessRun.Run(o, output, errors), errors);
        Assert.True(code == 0, errors.ToString());

        var last = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.StartsWith($"result: {state} level={storedLevel} scene=Splash frames=262 ", last);
        var reports = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["level_started", "level_finished"], reports.Select(r => r.GetProperty("event").GetString()));
        Assert.All(reports, r => Assert.Equal("1", r.GetProperty("level").GetString()));
        Assert.Equal(state == "WIN", reports[1].GetProperty("completed").GetBoolean());
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
        Assert.Equal(storedLevel, prefs.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(40, prefs.RootElement.GetProperty("Currency").GetInt32());
    }
}
