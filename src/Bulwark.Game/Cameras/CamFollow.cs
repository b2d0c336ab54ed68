namespace Bulwark.Game.Cameras;

/// <summary>
/// The follow camera that moves every frame: smooth on screen whatever the physics rate. The level's camera carries
/// this or <see cref="FixedCamFollow"/>.
/// </summary>
public sealed class CamFollow : CameraFollower
{
    /// <summary>The follow camera created last.</summary>
    [ThreadStatic]
    public static CamFollow? Instance;

    protected override void OnCreate() => Instance = this;

    protected override void Tick() => FollowStep(Engine.Time.DeltaTime);
}
