using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bulwark.Desktop.Tests;

/// <summary>The game's runs play in-process one at a time: the game's static events and singletons are shared.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    public const string Name = "Game runs";
}

/// <summary>
/// The replays shipped with the levels, played headless from the boot scene as a player would: each level has one that
/// wins it and one that fails it, and a win followed by Continue moves the player on to the next level.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class StoredReplayTests : IDisposable
{
    /// <summary>
    /// The levels in the order the level manager numbers them: the scenes after the boot scene, as many as the boot
    /// scene's level manager counts introductory and looping levels.
    /// </summary>
    static readonly string[] Levels = ShippedLevels();

    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    static string[] ShippedLevels()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "scenes.json")), options);
        using var boot = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "scenes", "Boot.json")), options);
        var manager = boot.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.TryGetProperty("components", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Single(c => c.GetProperty("type").GetString() == "LevelManager").GetProperty("fields");
        int count = manager.GetProperty("introLevelCount").GetInt32() + manager.GetProperty("loopingLevelCount").GetInt32();
        return [.. list.RootElement.GetProperty("scenes").EnumerateArray().Skip(1).Take(count).Select(s => s.GetString()!)];
    }

    /// <summary>Where Continue sits on the win and fail panels of a 540 × 960 screen (pixels, origin bottom-left).</summary>
    static readonly int[] WinContinue = [270, 270];
    static readonly int[] FailContinue = [270, 330];

    readonly string root = Path.Combine(Path.GetTempPath(), "bulwark-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    static string ReplayFolder => Path.Combine(ContentFolder, "replays");

    public static TheoryData<string, string> Replays()
    {
        var data = new TheoryData<string, string>();
        foreach (var level in Levels)
            foreach (var outcome in new[] { "win", "fail" })
                data.Add(level, outcome);
        return data;
    }

    (string Last, string DataDir) Play(string replay, string name)
    {
        var dataDir = Path.Combine(root, name);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CommandLine.Invoke(["--headless", "--replay", replay, "--data-dir", dataDir], o => HeadlessRun.Run(o, output, errors), errors);
        Assert.True(code == 0, $"{replay}: exit {code}: {errors}");
        return (output.ToString().TrimEnd().Split('\n')[^1].TrimEnd('\r'), dataDir);
    }

    static List<(string Event, string Level, bool? Completed)> Analytics(string dataDir)
        => File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Where(l => l.Length > 0)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("level").GetString()!,
                e.TryGetProperty("completed", out var c) ? c.GetBoolean() : (bool?)null))
            .ToList();

    static int StoredLevel(string dataDir)
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json"))).RootElement.GetProperty("level").GetInt32();

    [Fact]
    public void EveryLevel_HasAWinningAndAFailingReplay_AndNothingElseIsStored()
    {
        var stored = Directory.EnumerateFiles(ReplayFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        var expected = Levels.SelectMany(l => new[] { $"{l}.fail.replay", $"{l}.win.replay" }).Order(StringComparer.Ordinal);
        Assert.Equal(expected, stored);
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void AStoredReplay_EndsTheLevelAsItsNameSays(string level, string outcome)
    {
        int number = Array.IndexOf(Levels, level) + 1;
        var (last, dataDir) = Play(Path.Combine(ReplayFolder, $"{level}.{outcome}.replay"), $"{level}-{outcome}");

        // A win advances the level number at once; a fail keeps it.
        string state = outcome == "win" ? "WIN" : "FAIL";
        int after = outcome == "win" ? number + 1 : number;
        Assert.StartsWith($"result: {state} level={after} scene={level} ", last);
        string n = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([("level_started", n, null), ("level_finished", n, outcome == "win")], Analytics(dataDir));
    }

    /// <summary>The stored replay of <paramref name="file"/> without its level (so the stored level counts), with <paramref name="more"/> appended.</summary>
    string Extended(string file, params JsonObject[] more)
    {
        var replay = JsonNode.Parse(File.ReadAllText(Path.Combine(ReplayFolder, file)))!.AsObject();
        replay.Remove("level");
        var frames = replay["frames"]!.AsArray();
        foreach (var entry in more) frames.Add(entry);
        Directory.CreateDirectory(root);
        var path = Path.Combine(root, "extended-" + file);
        File.WriteAllText(path, replay.ToJsonString());
        return path;
    }

    static JsonObject Tap(int[] at) => new() { ["n"] = 1, ["touch"] = new JsonArray(at[0], at[1]) };

    static JsonObject Wait(int frames) => new() { ["n"] = frames };

    [Fact]
    public void AWin_ThenContinue_StartsTheNextLevel_AndStoresIt()
    {
        var (last, dataDir) = Play(Extended("Splash.win.replay", Tap(WinContinue), Wait(60)), "progression");

        Assert.StartsWith("result: READY level=2 scene=Walls ", last);
        Assert.Equal([("level_started", "1", null), ("level_finished", "1", true), ("level_started", "2", null)], Analytics(dataDir));
        Assert.Equal(2, StoredLevel(dataDir));
    }

    [Fact]
    public void AFail_ThenContinue_ReplaysTheSameLevel()
    {
        var (last, dataDir) = Play(Extended("Splash.fail.replay", Tap(FailContinue), Wait(60)), "replay-level");

        Assert.StartsWith("result: READY level=1 scene=Splash ", last);
        Assert.Equal([("level_started", "1", null), ("level_finished", "1", false), ("level_started", "1", null)], Analytics(dataDir));
    }
}
