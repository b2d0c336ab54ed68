using Bulwark.Platform.Particles;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// Put by <see cref="ObjectPool.CreatePool"/> on the copies it prepares, so a copy can go back to its pool by itself:
/// a particle effect returns when its particle system stops, anything else when <see cref="Die"/> is called.
/// </summary>
public sealed class PooledObject : Component
{
    /// <summary>Whether the copy is a particle effect that returns when its particle system stops.</summary>
    public bool isParticle;

    protected override void OnStart()
    {
        // The first time the copy becomes active, which is its first spawn.
        if (!isParticle) return;
        var system = GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"[POOL] '{SceneObject.Path}' is pooled as a particle effect but has no particle system on its own object");
        system.stopAction = ParticleStopAction.Callback;
    }

    protected override void OnParticleSystemStopped() => ObjectPool.Recycle(SceneObject);

    /// <summary>Returns the copy to its pool.</summary>
    public void Die() => ObjectPool.Recycle(SceneObject);
}
