using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Turns its object about its own axes by <see cref="direction"/> × <see cref="rotateSpeed"/> degrees per second, in
/// step with the physics (for obstacles that shove bodies).
/// </summary>
public sealed class AnimateAlwaysRotateFixed : Component
{
    /// <summary>Euler rates per unit of speed, about the object's own axes.</summary>
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 120f;

    protected override void PhysicsTick() => Transform.Rotate(direction * (rotateSpeed * Engine.Time.FixedDeltaTime), Space.Self);
}
