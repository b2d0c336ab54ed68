using System.Numerics;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Turns a body's visual child (the <see cref="puppet"/>) towards the way the body has actually moved, a share
/// <see cref="rotationLerpCo"/> of the remaining turn per physics step. On the character it also recognises a head-on
/// contact with a buffer: the character then takes its pushing pose ("pushing") and widens its contact capsule (through
/// its <see cref="PushColliderBehaviour"/>, or its own capsule by half) until the contact with that buffer ends.
/// </summary>
public sealed class PuppetSetter : Component
{
    /// <summary>Share of the character's own capsule radius it widens to while pushing, when it has no push collider.</summary>
    public const float PushRadiusFactor = 1.5f;

    /// <summary>
    /// A buffer counts as met head-on when the direction into it lies less than 60° off the way the puppet faces (a dot
    /// product above this).
    /// </summary>
    public const float HeadOnDot = 0.5f;

    /// <summary>Movements shorter than this (squared, in square units) in one step do not turn the puppet.</summary>
    public const float MinimumTurnMove = 1e-5f;

    /// <summary>The body's animator; receives the bool "pushing".</summary>
    public Animator? anim;

    /// <summary>The visual child that is turned.</summary>
    public Transform? puppet;

    bool pushing;
    SceneObject? pushedObject;
    CapsuleCollider? capCol;
    float baseColliderRadius;
    bool puppetActive = true;
    Vector3 lastPos;

    /// <summary>Set on enemies: no buffer handling and no push collider.</summary>
    public bool isEnemy;

    /// <summary>Share of the remaining turn done per physics step.</summary>
    public float rotationLerpCo = 0.9f;

    PushColliderBehaviour? pushCollider;

    /// <summary>A head-on buffer contact is in progress.</summary>
    public bool Pushing => pushing;

    /// <summary>The buffer whose contact started the push, or null.</summary>
    public SceneObject? PushedObject => pushedObject;

    /// <summary>The puppet is turned every physics step.</summary>
    public bool PuppetActive => puppetActive;

    protected override void OnCreate()
    {
        capCol = GetComponent<CapsuleCollider>();
        if (capCol != null) baseColliderRadius = capCol.Radius;
        lastPos = Position;
        if (!isEnemy) pushCollider = GetComponentInChildren<PushColliderBehaviour>();
    }

    /// <summary>Turns the puppet again from the next physics step.</summary>
    public void ActivatePuppet() => puppetActive = true;

    /// <summary>Leaves the puppet as it is (pushed, kicking, dead).</summary>
    public void InactivatePuppet() => puppetActive = false;

    protected override void PhysicsTick()
    {
        if (!puppetActive) return;
        var p = Position;
        var d = new Vector3(p.X - lastPos.X, 0f, p.Z - lastPos.Z);
        lastPos = p;
        if (d.LengthSquared() < MinimumTurnMove || puppet == null) return;
        var q = Rotations.LookRotation(d, Vector3.UnitY);
        puppet.Rotation = Rotations.Slerp(puppet.Rotation, q, rotationLerpCo);
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (isEnemy || pushing || !collision.SceneObject.CompareTag(BufferObject.BufferTag)) return;
        var forward = puppet?.Forward ?? Transform.Forward;
        if (Vector3.Dot(-collision.Normal, forward) > HeadOnDot) PushObject(collision.SceneObject);
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (isEnemy || !collision.SceneObject.CompareTag(BufferObject.BufferTag) || collision.SceneObject != pushedObject) return;
        pushing = false;
        pushedObject = null;
        anim?.SetBool("pushing", false);
        if (capCol != null) capCol.Radius = baseColliderRadius;
        pushCollider?.Released();
    }

    void PushObject(SceneObject go)
    {
        pushedObject = go;
        pushing = true;
        anim?.SetBool("pushing", true);
        if (pushCollider != null) pushCollider.Pushing();
        else if (capCol != null) capCol.Radius = baseColliderRadius * PushRadiusFactor;
    }
}
