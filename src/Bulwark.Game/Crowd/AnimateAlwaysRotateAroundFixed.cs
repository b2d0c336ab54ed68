using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Swings its object (position and orientation) about the world axis <see cref="direction"/> through the position of
/// <see cref="target"/>, <see cref="rotateSpeed"/> degrees per second, in step with the physics.
/// </summary>
public sealed class AnimateAlwaysRotateAroundFixed : Component
{
    /// <summary>The world axis of the turn.</summary>
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 120f;

    /// <summary>The pivot.</summary>
    public SceneObject? target;

    protected override void OnStart() => RotatorPivot.Check(this, target);

    protected override void PhysicsTick() => RotatorPivot.Turn(Transform, target, direction, rotateSpeed * Engine.Time.FixedDeltaTime);
}
