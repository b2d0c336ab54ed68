/*
 * Runs the game from a private copy of the shipped content, edits that copy and calls
 * GameSetup.Reload on the running engine. The constructor makes the copy and Dispose deletes it,
 * so no edit reaches the shipped files. Each test installs the copy, starts Splash and plays some
 * frames before it edits, then steps again before it looks at which scene is running.
 */
using System.Text.Json.Nodes;
using Bulwark.Game.Flow;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Content;

namespace Bulwark.Game.Tests.Content;

/// <summary>The designer's reload (F5 in the window): edited files restart the running scene; bad ones change nothing.</summary>
[Collection(GameCollection.Name)]
public sealed class ContentReloadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test a folder of its
    /// own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-reload-" + Guid.NewGuid().ToString("N"));

    public ContentReloadTests()
    {
        var source = ShippedContent.Directory();
        // Relative paths are kept, so the copy has the same scenes and templates folders that the
        // loader expects.
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Splash => Path.Combine(folder, "scenes", "Splash.json");

    /// <summary>
    /// Rewrites the file with one more object that has only a name. Calls add up: after the second
    /// one both "Marker" and "Second" are in the file.
    /// </summary>
    void AddObject(string name)
    {
        var scene = JsonNode.Parse(File.ReadAllText(Splash))!;
        scene["objects"]!.AsArray().Add(new JsonObject { ["name"] = name });
        File.WriteAllText(Splash, scene.ToJsonString());
    }

    [Fact]
    public void GoodEdits_RestartTheRunningScene_BadOnesAreAllListedAndTheSceneGoesOn()
    {
        using var w = new GameWorld();
        GameSetup.Install(w.Engine, GameSetup.ReadContent(folder));
        w.Host.Start("Splash");
        w.Input.Idle(10);
        w.Play();
        var before = GameManager.instance;

        AddObject("Marker");
        GameSetup.Reload(w.Engine, folder);
        w.Host.Step();
        // The count of 2 is the first start plus the restart.
        Assert.Equal(("Splash", 2), (w.Engine.Scenes.Active.Name, w.Engine.Scenes.LoadCount));
        Assert.NotNull(w.Engine.Objects.Find("Marker"));
        Assert.NotSame(before, GameManager.instance);
        var running = GameManager.instance;

        // Two problems in two files: both are reported, and the scene that runs is left alone.
        AddObject("Second");
        // Cut off in the middle, so this file is not even valid JSON.
        File.WriteAllText(Path.Combine(folder, "templates", "Coin.json"), "{ \"objects\": ");
        var text = File.ReadAllText(Splash);
        // Here the JSON stays valid, but the new object gains a "colour" property that the reader
        // does not know.
        File.WriteAllText(Splash, text.Replace("\"Second\"", "\"Second\", \"colour\": 3"));
        var e = Assert.Throws<ContentException>(() => GameSetup.Reload(w.Engine, folder));
        Assert.Contains(e.Problems, p => p.File.EndsWith("templates/Coin.json", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.File.EndsWith("scenes/Splash.json", StringComparison.Ordinal) && p.ToString().Contains("colour", StringComparison.Ordinal));
        // These frames give a restart that was wrongly requested the time to happen before the
        // checks.
        w.Input.Idle(5);
        w.Play();
        Assert.Equal(2, w.Engine.Scenes.LoadCount);
        Assert.Same(running, GameManager.instance);
        Assert.Null(w.Engine.Objects.Find("Second"));
    }

    [Fact]
    public void ASceneDroppedFromTheList_RestartsTheBootScene_AndLoadingItByNameSaysWhichFileToEdit()
    {
        using var w = new GameWorld();
        GameSetup.Install(w.Engine, GameSetup.ReadContent(folder));
        w.Host.Start("Splash");
        w.Host.Step();

        var listFile = Path.Combine(folder, "scenes.json");
        var list = JsonNode.Parse(File.ReadAllText(listFile))!;
        var scenes = list["scenes"]!.AsArray();
        // Only the entry in the list goes; Splash.json itself stays in the folder.
        scenes.Remove(scenes.First(n => n!.GetValue<string>() == "Splash"));
        File.WriteAllText(listFile, list.ToJsonString());
        GameSetup.Reload(w.Engine, folder);
        w.Host.Step();
        Assert.Equal(0, w.Engine.Scenes.Active.BuildIndex);

        var error = Assert.Throws<ArgumentException>(() => w.Engine.Scenes.Load("Splash"));
        Assert.Contains($"add \"Splash\" to the \"scenes\" of {listFile}", error.Message, StringComparison.Ordinal);
    }
}
