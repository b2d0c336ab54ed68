using System.Numerics;

namespace Bulwark.Platform.Physics;

/// <summary>How physics steps use threads. Every choice repeats exactly from run to run and gives the same poses.</summary>
public enum PhysicsThreading
{
    /// <summary>Every step on the calling thread.</summary>
    SingleThreaded,

    /// <summary>Every step spread over the physics worker threads.</summary>
    MultiThreaded,

    /// <summary>Worker threads once the world has enough moving bodies to gain from them; the calling thread before.</summary>
    Automatic,
}

/// <summary>
/// The project's physics settings: layer names, the layer pairs that never collide, gravity and stepping. Content
/// reads them from the project settings file; until then <see cref="CreateDefault"/> gives the game's own.
/// Apply them with <see cref="PhysicsWorld.Apply"/>.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Layer names and numbers.</summary>
    public Layers Layers { get; init; } = new();

    /// <summary>Layer pairs whose colliders never touch (each pair once, in either order).</summary>
    public List<(int A, int B)> IgnoredLayerPairs { get; init; } = [];

    /// <summary>Acceleration of bodies that use gravity, world units per second². Default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Thread use of the steps. Default <see cref="PhysicsThreading.Automatic"/>.</summary>
    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Automatic;

    /// <summary>Solver substeps per physics step, at least 1. Default 1.</summary>
    public int Substeps { get; set; } = 1;

    /// <summary>The game's settings: the layers of <see cref="Layers.CreateDefault"/>, and layers 10 and 12 never collide.</summary>
    public static PhysicsSettings CreateDefault() => new()
    {
        Layers = Layers.CreateDefault(),
        IgnoredLayerPairs = [(10, 12)],
    };
}
