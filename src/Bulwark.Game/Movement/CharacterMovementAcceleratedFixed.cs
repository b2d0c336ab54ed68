namespace Bulwark.Game.Movement;

/// <summary>
/// The lane runner that moves in the physics tick: the frame tick, while active, moves the target x by the drag and
/// drops it (drags made while inactive pile up and count, within the limits, in the first active frame); each physics
/// tick finds the side walls, then, while active, glides, turns and runs forward over the physics step, then takes the
/// ground step.
/// </summary>
public sealed class CharacterMovementAcceleratedFixed : LaneRunnerController
{
    /// <summary>The runner created last.</summary>
    [ThreadStatic]
    public static CharacterMovementAcceleratedFixed? instance;

    protected override void OnCreate() => instance = this;

    protected override void Tick()
    {
        if (!isActive) return;
        DefineTargetX();
        ClearDrag();
    }

    protected override void PhysicsTick()
    {
        float dt = Engine.Time.DeltaTime;
        FindSideWalls();
        if (isActive) MoveToTarget(dt);
        if (isGravityEnabled) GravityMovent(dt);
    }
}
