using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Movement;

/// <summary>
/// Carries its object forward along world +z at <see cref="constantSpeed"/> from the level's start until
/// <see cref="Stop"/> (the character's death). It writes the transform in each physics step and needs no body.
/// </summary>
public sealed class ConstantMovement : Component
{
    /// <summary>The forward mover created last; the character's death stops it.</summary>
    [ThreadStatic]
    public static ConstantMovement? instance;

    /// <summary>While true the object moves.</summary>
    public bool isMoving;

    /// <summary>Speed along world +z, units per second (negative: along −z).</summary>
    public float constantSpeed = 2f;

    protected override void OnCreate()
    {
        instance = this;
        GameManager.OnStart += LevelStarted;
    }

    protected override void OnDestroy() => GameManager.OnStart -= LevelStarted;

    /// <summary>Stops the object where it is; a later level start sets it moving again.</summary>
    public void Stop() => isMoving = false;

    void LevelStarted() => isMoving = true;

    protected override void PhysicsTick()
    {
        if (isMoving) Transform.Position += Vector3.UnitZ * (constantSpeed * Engine.Time.FixedDeltaTime);
    }
}
