using System.Text.Json;
using Bulwark.Game.Tests.Crowd;

namespace Bulwark.Game.Tests.Levels;

/// <summary>
/// The level scenes of the shipped content: the build indices after the boot scene that its level manager counts as
/// introductory and looping levels. Read from the files, so that every level added to the list is played.
/// </summary>
public static class ShippedLevels
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip };

    static readonly Lazy<string[]> Levels = new(Read);

    /// <summary>The names of the introductory and the looping levels, in the order of the scene list.</summary>
    public static IReadOnlyList<string> Names => Levels.Value;

    /// <summary>One row per level.</summary>
    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        foreach (var name in Names) rows.Add(name);
        return rows;
    }

    static string[] Read()
    {
        var content = ShippedContent.Directory();
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "scenes.json")), Options);
        var scenes = list.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).ToArray();
        using var boot = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "scenes", scenes[0] + ".json")), Options);
        var manager = boot.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.TryGetProperty("components", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Single(c => c.GetProperty("type").GetString() == "LevelManager")
            .GetProperty("fields");
        int count = manager.GetProperty("introLevelCount").GetInt32() + manager.GetProperty("loopingLevelCount").GetInt32();
        return scenes[1..(count + 1)];
    }
}
