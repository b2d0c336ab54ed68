using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;

namespace Bulwark.Game;

/// <summary>
/// Readies an engine for the game: installs the content files and hands the project's physics layers and layer rules
/// to the physics, so that every scene finds "Player", "Ground", "Water" and "Block" by name and layers 10 and 12
/// never collide.
/// </summary>
public static class GameSetup
{
    /// <summary>Loads and installs the content of <paramref name="directory"/> (the content next to the program by default) and applies its physics settings.</summary>
    /// <exception cref="ContentException">A content file is wrong; the engine is left as it was.</exception>
    public static InstalledContent LoadContent(Engine engine, string? directory = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Install(engine, ReadContent(directory));
    }

    /// <summary>Reads and checks the content of <paramref name="directory"/> (the content next to the program by default) without installing it.</summary>
    /// <exception cref="ContentException">A content file is wrong.</exception>
    public static ContentSet ReadContent(string? directory = null)
        => ContentLoader.Load(directory ?? ContentLoader.DefaultDirectory, [typeof(GameSetup).Assembly]);

    /// <summary>Installs content read before (one reading serves many engines) and applies its physics settings.</summary>
    public static InstalledContent Install(Engine engine, ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(content);
        var installed = content.Install(engine);
        ApplyProjectPhysics(engine, content.Project);
        return installed;
    }

    /// <summary>
    /// Gives the physics the project's layer names and its pairs of layers that never collide, keeping its gravity,
    /// threading and substeps.
    /// </summary>
    public static void ApplyProjectPhysics(Engine engine, ProjectSettings project)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(project);
        var physics = engine.Physics;
        var layers = new Layers();
        foreach (var (name, number) in project.Layers)
            if (number != Layers.Default) layers.SetName(number, name);
        physics.Apply(new PhysicsSettings
        {
            Layers = layers,
            IgnoredLayerPairs = [.. project.IgnoredLayerPairs],
            Gravity = physics.Gravity,
            Threading = physics.Threading,
            Substeps = physics.Substeps,
        });
    }
}
