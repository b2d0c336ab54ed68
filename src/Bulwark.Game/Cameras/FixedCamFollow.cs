namespace Bulwark.Game.Cameras;

/// <summary>
/// The follow camera that moves in step with the physics, for targets that only move there: the camera keeps the
/// same distance from them in every step instead of jittering between frames. Otherwise the same as
/// <see cref="CamFollow"/>.
/// </summary>
public sealed class FixedCamFollow : CameraFollower
{
    /// <summary>The fixed-step follow camera created last.</summary>
    [ThreadStatic]
    public static FixedCamFollow? Instance;

    protected override void OnCreate() => Instance = this;

    protected override void PhysicsTick() => FollowStep(Engine.Time.FixedDeltaTime);
}
