namespace Bulwark.Game.Movement;

/// <summary>
/// The lane runner that moves in the frame tick: each frame, while active, the drag moves the target x and the
/// character glides to it, turns and runs forward over the frame time; then the ground step; the drag gathered is
/// dropped every frame, active or not. The side walls are found in the physics ticks.
/// </summary>
public sealed class CharacterMovementAccelerated : LaneRunnerController
{
    /// <summary>The runner created last.</summary>
    [ThreadStatic]
    public static CharacterMovementAccelerated? instance;

    protected override void OnCreate() => instance = this;

    protected override void PhysicsTick() => FindSideWalls();

    protected override void Tick()
    {
        float dt = Engine.Time.DeltaTime;
        if (isActive)
        {
            DefineTargetX();
            MoveToTarget(dt);
        }
        GravityMovent(dt);
        ClearDrag();
    }
}
