using System.Collections;
using Bulwark.Platform.Content;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Game.Crowd;

/// <summary>
/// The character's push capsule (<see cref="col"/>): while the character pushes a buffer it grows smoothly to
/// <see cref="enlargeMultiplier"/> times its rest radius over <see cref="enlargePeriod"/> seconds, and it snaps back
/// the moment the push ends. It also sets the game's one layer rule: the push layer and the crowd layer never collide.
/// </summary>
public sealed class PushColliderBehaviour : Component
{
    /// <summary>The two layers that never collide (the character's push capsule and the crowd).</summary>
    public const int PushLayer = 10;

    /// <inheritdoc cref="PushLayer"/>
    public const int CrowdLayer = 12;

    /// <summary>The push capsule that is grown.</summary>
    public CapsuleCollider? col;

    float radius0;

    /// <summary>Seconds the growth takes.</summary>
    public float enlargePeriod = 0.2f;

    /// <summary>Grown radius ÷ rest radius, 0 to 100.</summary>
    [ValueRange(0, 100)]
    public float enlargeMultiplier = 1.8f;

    /// <summary>The radius the capsule returns to.</summary>
    public float RestRadius => radius0;

    protected override void OnCreate()
    {
        if (col != null) radius0 = col.Radius;
        Engine.Physics.IgnoreLayerCollision(PushLayer, CrowdLayer);
    }

    /// <summary>Starts growing from the capsule's present radius.</summary>
    public void Pushing()
    {
        if (col == null) return;
        radius0 = col.Radius;
        StartRoutine(EnlargeCollider());
    }

    /// <summary>Stops growing and restores the rest radius at once.</summary>
    public void Released() => Shrink();

    protected override void OnDisable() => Shrink();

    void Shrink()
    {
        StopAllRoutines();
        if (col != null) col.Radius = radius0;
    }

    IEnumerator EnlargeCollider()
    {
        float period = enlargePeriod;
        float elapsed = 0f;
        float r0 = radius0;
        float target = radius0 * enlargeMultiplier;
        while (true)
        {
            if (elapsed < period)
            {
                col!.Radius = r0 + (target - r0) * elapsed / period;
                elapsed += Engine.Time.FixedDeltaTime;
                yield return WaitForPhysicsStep.Instance;
            }
            else
            {
                col!.Radius = target;
                yield break;
            }
        }
    }
}
