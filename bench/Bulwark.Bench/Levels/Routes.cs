using System.Numerics;
using System.Text.Json;

namespace Bulwark.Bench.Levels;

/// <summary>
/// The good lines through the levels, for the pilot: per level, points <c>[z, x]</c> of the lane to keep to. They are
/// part of a level's design (where the designer means the player to go) and change with the level.
/// </summary>
internal static class Routes
{
    /// <summary>The pilots tried on each level: how hard they drag per unit off the line, and how far ahead they look.</summary>
    public static readonly (float Gain, float LookAhead)[] Pilots = [(4f, 1.5f), (6f, 2.5f), (9f, 2f), (12f, 3f)];

    public static Dictionary<string, IReadOnlyList<Vector2>> Load(string path)
    {
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var routes = new Dictionary<string, IReadOnlyList<Vector2>>();
        foreach (var level in doc.RootElement.EnumerateObject())
            routes[level.Name] = [.. level.Value.EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle()))];
        return routes;
    }
}
