using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Sits beside the enemy's animator and hands the animation event <c>Ready</c>, which the recovery clip calls when it
/// ends, to the <see cref="EnemyBehaviour"/> above it: that is how a released enemy gets back on its feet.
/// </summary>
public sealed class EnemyAnimatorTrigger : Component
{
    /// <summary>The enemy's behaviour, found on start on this object or an ancestor.</summary>
    public EnemyBehaviour? enemyBehaviour;

    protected override void OnStart() => enemyBehaviour = GetComponentInParent<EnemyBehaviour>();

    /// <summary>Called by the recovery animation when it ends.</summary>
    public void Ready()
    {
        if (Component.IsLive(enemyBehaviour)) enemyBehaviour!.Ready();
    }
}
