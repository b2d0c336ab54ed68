using System.Collections;
using System.Numerics;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// A pushed enemy's falling body: a second capsule on a child of the enemy, switched on while the enemy is pushed and
/// opened smoothly in <see cref="OpenPeriod"/> seconds, sliding out from the enemy's middle to its rest place while it
/// grows to its full height. It never collides with the enemy's own capsule.
/// </summary>
/// <remarks>
/// The object is laid out active and switches itself off on create; every activation (a push start of its enemy) opens
/// it anew from height 0, and deactivation (the release) stops an opening where it is.
/// </remarks>
public sealed class EnemyFallCollider : Component
{
    /// <summary>Seconds the opening takes.</summary>
    public const float OpenPeriod = 0.2f;

    /// <summary>The enemy's main capsule.</summary>
    public CapsuleCollider? mainCollider;

    /// <summary>The capsule that opens.</summary>
    public CapsuleCollider? fallCollider;

    float height0;
    Vector3 localPos0;
    Vector3 beginPos;

    protected override void OnCreate()
    {
        if (mainCollider != null && fallCollider != null) Engine.Physics.IgnoreCollision(mainCollider, fallCollider);
        SceneObject.SetActive(false);
        localPos0 = Transform.LocalPosition;
        beginPos = new Vector3(localPos0.X, localPos0.Y, 0f);
        if (fallCollider != null) height0 = fallCollider.Height;
    }

    protected override void OnEnable()
    {
        StopAllRoutines();
        StartRoutine(OpenColliderSmooth());
    }

    protected override void OnDisable() => StopAllRoutines();

    IEnumerator OpenColliderSmooth()
    {
        const float period = OpenPeriod;
        float elapsed = 0f;
        if (fallCollider != null) fallCollider.Height = 0f;
        while (elapsed < period)
        {
            float t = Math.Clamp(elapsed / period, 0f, 1f);
            Transform.LocalPosition = beginPos + (localPos0 - beginPos) * t;
            if (fallCollider != null) fallCollider.Height = height0 * t;
            // Frame time even when the opening starts inside a physics step (a push start comes from a contact).
            elapsed += Engine.Time.FrameDeltaTime;
            yield return null;
        }
        Transform.LocalPosition = localPos0;
        if (fallCollider != null) fallCollider.Height = height0;
    }
}
