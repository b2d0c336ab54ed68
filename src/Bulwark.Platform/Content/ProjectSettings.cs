using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// The project file (<c>content/project.json</c>): the names of the physics layers (numbers 0–31), the tags objects may
/// carry, the fixed physics step, and the layer pairs that never collide.
/// </summary>
public sealed class ProjectSettings
{
    readonly Dictionary<string, int> layers;
    readonly HashSet<string> tags;

    public ProjectSettings(IReadOnlyDictionary<string, int> layers, IEnumerable<string> tags, float fixedStep, IEnumerable<(int A, int B)>? ignoredLayerPairs = null)
    {
        this.layers = new Dictionary<string, int>(layers, StringComparer.Ordinal);
        var tagList = tags.ToList();
        if (!tagList.Contains(SceneObject.Untagged)) tagList.Insert(0, SceneObject.Untagged);
        Tags = tagList;
        this.tags = new HashSet<string>(tagList, StringComparer.Ordinal);
        FixedStep = fixedStep;
        IgnoredLayerPairs = ignoredLayerPairs?.ToList() ?? [];
    }

    /// <summary>Layer names and their numbers.</summary>
    public IReadOnlyDictionary<string, int> Layers => layers;

    /// <summary>The tags objects may carry, <see cref="SceneObject.Untagged"/> always among them.</summary>
    public IReadOnlyList<string> Tags { get; }

    /// <summary>The fixed physics step in game seconds.</summary>
    public float FixedStep { get; }

    /// <summary>Pairs of layer numbers whose objects never collide with each other.</summary>
    public IReadOnlyList<(int A, int B)> IgnoredLayerPairs { get; }

    /// <summary>The number of a named layer, or null.</summary>
    public int? LayerNumber(string name) => layers.TryGetValue(name, out var n) ? n : null;

    /// <summary>The name of a layer number, or null for an unnamed layer.</summary>
    public string? LayerName(int number)
    {
        foreach (var (name, n) in layers)
            if (n == number) return name;
        return null;
    }

    /// <summary>True when objects may carry <paramref name="tag"/>.</summary>
    public bool HasTag(string tag) => tags.Contains(tag);
}
