using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>Builds the objects of one scene into the engine; hooks run after it returns.</summary>
public delegate void SceneBuilder(Engine engine);

/// <summary>
/// The scenes the game can load, in build order: index 0 is the boot scene. Each entry builds its objects, from a
/// content file or from code.
/// </summary>
public sealed class SceneList
{
    readonly List<(string Name, SceneBuilder Build)> scenes = [];

    /// <summary>The file the list was read from (a content folder's scene list), or null for a list made in code.</summary>
    public string? File { get; init; }

    /// <summary>Number of scenes.</summary>
    public int Count => scenes.Count;

    /// <summary>Appends a scene; its build index is the count before the call.</summary>
    public SceneList Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"the scene list already has a scene named '{name}'", nameof(name));
        scenes.Add((name, build));
        return this;
    }

    /// <summary>The build index of a scene, or −1.</summary>
    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);

    /// <summary>The name of the scene at a build index.</summary>
    public string NameOf(int buildIndex) => scenes[buildIndex].Name;

    /// <summary>The names in build order.</summary>
    public IEnumerable<string> Names => scenes.Select(s => s.Name);

    internal SceneBuilder BuilderOf(int buildIndex) => scenes[buildIndex].Build;
}
