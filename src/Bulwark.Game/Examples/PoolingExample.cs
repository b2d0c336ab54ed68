using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// Shows the object pool: on start it spawns <see cref="count"/> copies of <see cref="obj"/> at the origin, and two
/// seconds later it recycles every tracked copy of it. Copies of a template without a pool are not tracked, so they
/// stay.
/// </summary>
public sealed class PoolingExample : Component
{
    /// <summary>Seconds from the spawn to the clean-up.</summary>
    const float CleanDelay = 2f;

    /// <summary>What to spawn.</summary>
    public SceneObject? obj;

    /// <summary>How many copies to spawn, 0 to 10,000.</summary>
    [ValueRange(0, 10_000)]
    public int count;

    protected override void OnStart()
    {
        var template = obj ?? throw new InvalidOperationException($"the pooling example on '{SceneObject.Path}' has no template to spawn (obj)");
        for (int i = 0; i < count; i++) ObjectPool.Spawn(template, null, Vector3.Zero, Quaternion.Identity);
        Invoke(nameof(Clean), CleanDelay);
    }

    /// <summary>Recycles every tracked copy of <see cref="obj"/> into the pool.</summary>
    public void Clean()
    {
        if (obj == null) return;
        foreach (var copy in ObjectPool.GetSpawned(obj)) ObjectPool.Recycle(copy);
    }
}
