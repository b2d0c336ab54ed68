using Bulwark.Game.Flow;
using Bulwark.Game.Movement;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Kills the character when an enemy or an obstacle touches it: the enemy plays its kick, the character falls, stops
/// for good and the level fails. A stunned enemy kills too, without a kick, unless <see cref="pushedCantKick"/> is set.
/// "AllyObstacle" does not hurt the character. A character that drops below <see cref="fallDepth"/> has fallen off the
/// track and dies too, so that no fall (off an edge, past the end of the track) leaves a level that can never end.
/// </summary>
public sealed class PlayerHealth : Component
{
    /// <summary>False after the death (run-time state).</summary>
    public bool alive = true;

    Animator? anim;

    /// <summary>A pushed enemy can neither kick nor kill the character.</summary>
    public bool pushedCantKick;

    /// <summary>
    /// World height below which the character has fallen off the track and the level fails. Default minus infinity:
    /// no fall is fatal until a level's character sets a depth (the game's character template does).
    /// </summary>
    public float fallDepth = float.NegativeInfinity;

    RigidBody? rb;
    PlayerMovement? movement;

    protected override void OnStart()
    {
        anim = GetComponentInChildren<Animator>();
        rb = GetComponent<RigidBody>();
        movement = GetComponent<PlayerMovement>();
    }

    protected override void PhysicsTick()
    {
        // Nothing can bring a falling character back onto the track, so the fall ends the level.
        if (alive && Transform.Position.Y < fallDepth) Die(System.Numerics.Vector3.Zero);
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (!alive) return;
        var other = collision.SceneObject;
        if (!other.CompareTag(BufferObject.EnemyTag) && !other.CompareTag(EnemyHealth.ObstacleTag)) return;
        var n = collision.Normal;
        var enemy = other.GetComponent<EnemyBehaviour>();
        if (enemy != null)
        {
            if (pushedCantKick && enemy.pushed) return;
            enemy.KickMe();
        }
        Die(EnemyHealth.FallDirection(n));
    }

    void Die(System.Numerics.Vector3 fallDir)
    {
        anim?.SetTrigger("die");
        alive = false;
        if (movement != null) movement.isMoving = false;
        if (rb != null) rb.IsKinematic = true;
        EnemyHealth.FaceAway(Transform, fallDir);
        var forward = ConstantMovement.instance;
        if (Component.IsLive(forward)) forward!.Stop();
        var manager = GameManager.instance;
        if (Component.IsLive(manager)) manager!.Fail();
        // Only now: the enemies' detection looks at the character's layer, and the fail event has already halted them.
        SceneObject.Layer = EnemyHealth.DeadLayer;
    }
}
