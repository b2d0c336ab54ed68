using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>A pool an <see cref="ObjectPool"/> prepares before the level needs it.</summary>
public sealed class StartupPool
{
    /// <summary>Copies to prepare, 0 to 10,000.</summary>
    [ValueRange(0, 10_000)]
    public int size;

    /// <summary>The template the copies are made of.</summary>
    public SceneObject? templateObject;

    /// <summary>Whether the copies are particle effects that go back to the pool by themselves when they stop.</summary>
    public bool isParticle;
}
