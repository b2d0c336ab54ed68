using System.Text.Json.Nodes;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// A window run reads its content while the window opens, and lays out its scenes while the first frames show: a bad
/// file is still told in full, the run ends with the same exit code as a headless one, and the data folder keeps
/// what was saved.
/// </summary>
public sealed class WindowStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bulwark-window-start-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A copy of the shipped content, and a data folder whose stored level is 4.</summary>
    (string Content, string Data) Folders()
    {
        var content = Path.Combine(dir, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "level": 4 }""");
        return (content, data);
    }

    [WindowFact]
    public void BadContent_ReadWhileTheWindowOpens_IsToldAndEndsTheRun()
    {
        var (content, data) = Folders();
        File.WriteAllText(Path.Combine(content, "scenes.json"), """{ "scenes": [""");

        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120), "--content", content, "--data-dir", data, "--frames", "5");
        Assert.True(code == 2, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("the game's content is bad", errors);
        Assert.Contains("scenes.json:1:", errors);
        Assert.Contains("\"level\": 4", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    // A value that only its member refuses is found when the scenes are laid out, which goes on while the first frames
    // show: in the scene being played (which then cannot be built) or in one never opened, the run still ends with
    // the whole report.
    [WindowTheory]
    [InlineData("Walls")]
    [InlineData("Whirl")]
    public void AValueAMemberRefuses_FoundWhileTheFirstFramesShow_IsToldAndEndsTheRun(string badScene)
    {
        var (content, data) = Folders();
        var file = Path.Combine(content, "scenes", badScene + ".json");
        var scene = JsonNode.Parse(File.ReadAllText(file))!;
        var collider = scene.Root["objects"]!.AsArray().SelectMany(Components).First(c => ((string?)c["type"])?.EndsWith("Collider", StringComparison.Ordinal) == true);
        ((collider["fields"] ??= new JsonObject()).AsObject())["Friction"] = -1;
        File.WriteAllText(file, scene.ToJsonString());

        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120), "--content", content, "--data-dir", data, "--scene", "Walls", "--frames", "5");
        Assert.True(code == 2, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("the game's content is bad", errors);
        Assert.Contains($"scenes/{badScene}.json:", errors);
        Assert.Contains("friction", errors);
        Assert.Contains("\"level\": 4", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    static IEnumerable<JsonNode> Components(JsonNode? obj)
    {
        if (obj == null) yield break;
        foreach (var c in obj["components"]?.AsArray() ?? []) yield return c!;
        foreach (var child in obj["children"]?.AsArray() ?? [])
            foreach (var c in Components(child)) yield return c;
    }
}
