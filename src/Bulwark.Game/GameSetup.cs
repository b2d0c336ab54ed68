using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;

namespace Bulwark.Game;

/// <summary>
/// Reads the game's content files (the game's component types and the platform's) and installs them in an engine:
/// templates, assets, the scene list, the physics step and the project's physics layers and layer rules.
/// </summary>
public static class GameSetup
{
    /// <summary>Loads and installs the content of <paramref name="directory"/> (the content next to the program by default).</summary>
    /// <exception cref="ContentException">A content file is wrong; the engine is left as it was.</exception>
    public static InstalledContent LoadContent(Engine engine, string? directory = null) => Install(engine, ReadContent(directory));

    /// <summary>Reads and checks the content of <paramref name="directory"/> (the content next to the program by default) without installing it.</summary>
    /// <exception cref="ContentException">A content file is wrong.</exception>
    public static ContentSet ReadContent(string? directory = null)
        => ContentLoader.Load(directory ?? ContentLoader.DefaultDirectory, GameScenes.ContentAssemblies);

    /// <summary>
    /// The designer's reload: reads the content of <paramref name="directory"/> again and, when every file is good,
    /// installs it in the running engine and restarts the running scene from the new files at the end of this frame
    /// (the boot scene when the new scene list no longer has it). Bad content changes nothing: the running scene plays on.
    /// </summary>
    /// <exception cref="ContentException">A content file is wrong; its problems are all listed, and the engine is left as it was.</exception>
    public static InstalledContent Reload(Engine engine, string directory)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var installed = Install(engine, ReadContent(directory));
        GameScenes.AddCodeScenes(engine.Scenes.List);
        int index = engine.Scenes.List.IndexOf(engine.Scenes.Active.Name);
        engine.Scenes.Load(Math.Max(0, index));
        return installed;
    }

    /// <summary>Installs content read before (one reading serves many engines).</summary>
    public static InstalledContent Install(Engine engine, ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        return content.Install(engine);
    }
}
