using Bulwark.Game.Services;

namespace Bulwark.Game.Crowd;

/// <summary>An enemy that enters water drowns, and is cleared away a second later where <see cref="destroyAfterDeath"/> is set.</summary>
public sealed class EnemyWaterInteract : WaterInteract
{
    /// <summary>Seconds from drowning to the removal.</summary>
    public const float RemovalDelay = 1f;

    EnemyBehaviour? eb;

    /// <summary>Removes the drowned enemy's whole object after <see cref="RemovalDelay"/>.</summary>
    public bool destroyAfterDeath;

    protected override void OnStart() => eb = GetComponent<EnemyBehaviour>();

    public override void OnInteract()
    {
        eb?.Die();
        HitFeedback.Drowned(SceneObject);
        if (destroyAfterDeath) Destroy(SceneObject, RemovalDelay);
    }
}
