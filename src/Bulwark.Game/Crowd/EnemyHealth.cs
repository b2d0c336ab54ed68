using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Kills its enemy when the enemy runs into an obstacle ("Obstacle" or "AllyObstacle"), or, where
/// <see cref="dieFromBuffer"/> is set, into the buffer. A dead enemy is stunned for good, turns away from what it hit
/// and drops to the default layer; with <see cref="grayOnDie"/> it also shows <see cref="dieMaterial"/> and loses its
/// tag, so that buffers and the character no longer treat it as an enemy.
/// </summary>
public sealed class EnemyHealth : Component
{
    public const string ObstacleTag = "Obstacle";
    public const string AllyObstacleTag = "AllyObstacle";

    /// <summary>The layer dead bodies go to.</summary>
    public const int DeadLayer = 0;

    /// <summary>False after the first death (run-time state).</summary>
    public bool alive = true;

    Animator? anim;

    /// <summary>On death, show <see cref="dieMaterial"/> and drop the tag.</summary>
    public bool grayOnDie;

    /// <summary>The dead look; the enemy also shows it while stunned when its behaviour asks for that.</summary>
    public Material? dieMaterial;

    /// <summary>The renderer whose shared material is swapped on death.</summary>
    public Renderer? smr;

    /// <summary>Contact with the buffer kills.</summary>
    public bool dieFromBuffer;

    EnemyBehaviour? behaviour;

    protected override void OnStart()
    {
        anim = GetComponentInChildren<Animator>();
        behaviour = GetComponent<EnemyBehaviour>();
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (!alive) return;
        var other = collision.SceneObject;
        if (other.CompareTag(ObstacleTag) || other.CompareTag(AllyObstacleTag))
            Die(FallDirection(collision.Normal));
        else if (dieFromBuffer && other.CompareTag(BufferObject.BufferTag))
            BufferDie(FallDirection(collision.Normal));
    }

    /// <summary>The horizontal direction from the dying body into what it hit, from the contact normal it was given.</summary>
    public static Vector3 FallDirection(Vector3 normal) => new(-normal.X, 0f, -normal.Z);

    /// <summary>Death by an obstacle: stunned for good, turned away from it, moved to the default layer.</summary>
    public void Die(Vector3 fallDir)
    {
        Kill();
        FaceAway(Transform, fallDir);
        SceneObject.Layer = DeadLayer;
        ShowDeath();
    }

    /// <summary>Death by the buffer: as <see cref="Die"/>, without the turn and the layer change.</summary>
    public void BufferDie(Vector3 fallDir)
    {
        Kill();
        ShowDeath();
    }

    void Kill()
    {
        anim?.SetTrigger("pushed");
        alive = false;
        behaviour?.HitDie();
        HitFeedback.Crushed(SceneObject);
    }

    void ShowDeath()
    {
        if (!grayOnDie) return;
        if (smr != null) smr.SharedMaterial = dieMaterial;
        SceneObject.Tag = SceneObject.Untagged;
    }

    /// <summary>Turns <paramref name="body"/> to face along −<paramref name="fallDir"/>; a zero direction leaves it as it is.</summary>
    internal static void FaceAway(Transform body, Vector3 fallDir)
    {
        if (fallDir.LengthSquared() < 1e-12f) return;
        body.LookAt(body.Position - fallDir, Vector3.UnitY);
    }
}
