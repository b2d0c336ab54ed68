namespace Bulwark.Platform.Scenes;

/// <summary>The template objects of the game, by name; they outlive every scene.</summary>
public sealed class Templates
{
    readonly Dictionary<string, SceneObject> byName = new(StringComparer.Ordinal);

    /// <summary>Registers a template under its name, replacing one of the same name.</summary>
    public void Add(SceneObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{template.Name}' is not a template object", nameof(template));
        byName[template.Name] = template;
    }

    /// <summary>The template of that name.</summary>
    /// <exception cref="KeyNotFoundException">No template has that name.</exception>
    public SceneObject Get(string name)
        => byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"there is no template named '{name}'");

    /// <summary>The template of that name, or null.</summary>
    public SceneObject? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The names of every template.</summary>
    public IEnumerable<string> Names => byName.Keys;
}
