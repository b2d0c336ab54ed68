using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Content;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>
/// The brain of one enemy of the crowd. Once the level has started, a chaser looks for the character inside a sphere
/// of <see cref="range"/> and then runs at it (or straight down the level) under forces with a speed cap, until the
/// character is more than <see cref="unfollowDistance"/> away. Pushes stun it: it plays "pushed", passes the push on
/// through its own <see cref="EnemyBuffer"/> and opens its fall collider; <see cref="stunPeriod"/> seconds after its
/// last pusher let go it plays "released" and takes up its old behaviour when its recovery animation reports
/// <see cref="Ready"/>. A win or a fail halts it for good.
/// </summary>
/// <remarks>
/// Pushers are counted: every <see cref="StartPush"/> adds one, and only the <see cref="EndPush"/> that brings the count
/// to zero schedules the release. Ends that arrive once the release is scheduled, or before any push, are ignored.
/// </remarks>
public sealed class EnemyBehaviour : Component
{
    /// <summary>The pusher count a death leaves behind: no number of push ends brings a dead enemy back.</summary>
    public const int DeadPusherCount = 59;

    /// <summary>The radius the capsule shrinks to when the enemy drowns, so that its body sinks into the water.</summary>
    public const float DrownedRadius = 0.1f;

    /// <summary>Hunts the character at all. Cleared for good by a win, a fail and both deaths.</summary>
    public bool chaser;

    /// <summary>Speed cap while following, units per second, at least 0.</summary>
    [ValueRange(0, double.PositiveInfinity)]
    public float maxSpeed = 2f;

    bool following;

    /// <summary>Radius of the sphere in which the character is detected, at least 0.</summary>
    [ValueRange(0, double.PositiveInfinity)]
    public float range = 4f;

    int playerMask;
    Transform? targetPlayer;
    RigidBody? rb;

    /// <summary>Driving acceleration while following, units per second² (the force is this times the mass).</summary>
    public float forceCo;

    Animator? anim;

    /// <summary>Pushed, stunned or recovering (run-time state; the character's health reads it).</summary>
    public bool pushed;

    bool beingReady;

    /// <summary>Seconds from the last push end to the release.</summary>
    public float stunPeriod = 1f;

    PuppetSetter? puppetSetter;
    EnemyBuffer? enemyBuffer;

    /// <summary>The fall-collider object, active only while the enemy is pushed; none leaves the body as it is.</summary>
    public SceneObject? fallCollider;

    Collider? mainCollider;
    int pusherCounter;

    /// <summary>Distance beyond which the target is dropped.</summary>
    public float unfollowDistance = 15f;

    float unfollowSqrDist;

    /// <summary>Runs towards world −z instead of at the target.</summary>
    public bool moveStraight;

    /// <summary>Once pushed, the enemy is never released.</summary>
    public bool notRevive;

    Material? grayMat;
    Material? redMaterial;

    /// <summary>Shows the enemy health's dead look while pushed.</summary>
    public bool grayOnPush;

    SkinnedMeshRenderer? smr;
    bool isStarted;

    // Counts for the debug overlay and tests; they play no part in the enemy's behaviour.
    int pushStartsReceived;
    int pushEndsReceived;

    [ThreadStatic] static List<Collider>? found;

    /// <summary>Scratch list for the overlap query; one per thread, as each game runs on its own.</summary>
    static List<Collider> Found => found ??= new(4);

    /// <summary>A target has been acquired and is being run at.</summary>
    public bool Following => following;

    /// <summary>The acquired target, or null.</summary>
    public Transform? TargetPlayer => targetPlayer;

    /// <summary>Push starts received minus push ends accepted.</summary>
    public int PusherCounter => pusherCounter;

    /// <summary>The last pusher has let go and the release is scheduled or done.</summary>
    public bool BeingReady => beingReady;

    /// <summary>The level's start event has arrived.</summary>
    public bool IsStarted => isStarted;

    /// <summary>Every push start this enemy was sent.</summary>
    public int PushStartsReceived => pushStartsReceived;

    /// <summary>Every push end this enemy was sent, accepted or not.</summary>
    public int PushEndsReceived => pushEndsReceived;

    protected override void OnCreate()
    {
        GameManager.OnFail += LevelFailed;
        GameManager.OnWin += LevelWon;
        GameManager.OnStart += LevelStarted;
        puppetSetter = GetComponent<PuppetSetter>();
        enemyBuffer = GetComponent<EnemyBuffer>();
        mainCollider = GetComponent<Collider>();
        unfollowSqrDist = unfollowDistance * unfollowDistance;
        var health = GetComponent<EnemyHealth>();
        if (health != null) grayMat = health.dieMaterial;
        smr = GetComponentInChildren<SkinnedMeshRenderer>();
        redMaterial = smr?.SharedMaterial;
    }

    protected override void OnStart()
    {
        playerMask = Engine.Physics.Layers.Mask("Player");
        rb = GetComponent<RigidBody>();
        anim = GetComponentInChildren<Animator>();
    }

    protected override void OnDestroy()
    {
        GameManager.OnFail -= LevelFailed;
        GameManager.OnWin -= LevelWon;
        GameManager.OnStart -= LevelStarted;
    }

    protected override void PhysicsTick()
    {
        if (!chaser || pushed || !isStarted) return;
        if (!following)
        {
            CheckPlayer();
            return;
        }
        if (moveStraight) GoStraight();
        else GoPlayer();
        RegulateSpeed();
    }

    void CheckPlayer()
    {
        if (Engine.Physics.OverlapSphere(Position, range, Found, playerMask) == 0) return;
        targetPlayer = Found[0].Transform;
        Found.Clear();
        following = true;
        anim?.SetBool("moving", true);
    }

    void GoPlayer()
    {
        if (!IsTargetLive() || rb == null) return;
        var d = targetPlayer!.Position - Position;
        float sqr = d.LengthSquared();
        if (sqr > 0f) rb.AddForce(d / MathF.Sqrt(sqr) * (forceCo * rb.Mass));
        Check4Unfollow(sqr);
    }

    void GoStraight()
    {
        if (!IsTargetLive() || rb == null) return;
        var d = targetPlayer!.Position - Position;
        rb.AddForce(new Vector3(0f, 0f, -1f) * (forceCo * rb.Mass));
        Check4Unfollow(d.LengthSquared());
    }

    void RegulateSpeed()
    {
        if (rb == null) return;
        var v = rb.Velocity;
        if (v.Length() > maxSpeed) rb.Velocity = Vector3.Normalize(v) * maxSpeed;
    }

    void Check4Unfollow(float sqrDist)
    {
        if (sqrDist > unfollowSqrDist) following = false;
    }

    // A target removed from the scene is out of reach: the enemy scans again.
    bool IsTargetLive()
    {
        if (targetPlayer != null && SceneObject.IsLive(targetPlayer.SceneObject)) return true;
        following = false;
        targetPlayer = null;
        return false;
    }

    /// <summary>One more pusher; the first one stuns the enemy and switches its own push buffer on.</summary>
    public void StartPush()
    {
        pushStartsReceived++;
        pusherCounter++;
        if (pushed) return;
        pushed = true;
        anim?.SetTrigger("pushed");
        CancelInvoke(nameof(Release));
        beingReady = false;
        puppetSetter?.InactivatePuppet();
        enemyBuffer?.StartPush();
        if (fallCollider != null && SceneObject.IsLive(fallCollider)) fallCollider.SetActive(true);
        if (grayOnPush && smr != null && grayMat != null) smr.SharedMaterial = grayMat;
    }

    /// <summary>One pusher less; when none is left the release follows after <see cref="stunPeriod"/> seconds.</summary>
    public void EndPush()
    {
        pushEndsReceived++;
        if (!pushed || beingReady || notRevive) return;
        pusherCounter--;
        if (pusherCounter > 0) return;
        beingReady = true;
        Invoke(nameof(Release), stunPeriod);
        if (grayOnPush && smr != null && redMaterial != null) smr.SharedMaterial = redMaterial;
    }

    void Release()
    {
        anim?.SetTrigger("released");
        if (fallCollider != null && SceneObject.IsLive(fallCollider))
        {
            fallCollider.SetActive(false);
            if (mainCollider != null) mainCollider.Enabled = true;
        }
        enemyBuffer?.EndPush();
    }

    /// <summary>The recovery is over: the enemy is back on its feet and takes up what it was doing.</summary>
    public void Ready()
    {
        pushed = false;
        puppetSetter?.ActivatePuppet();
    }

    /// <summary>The enemy has caught the character: it plays its kick, facing the character.</summary>
    public void KickMe()
    {
        if (pushed) return;
        anim?.SetTrigger("kick");
        puppetSetter?.InactivatePuppet();
        var puppet = puppetSetter?.puppet;
        if (puppet == null) return;
        // An enemy that never acquired a target (one the character ran into) kicks the character all the same.
        var target = targetPlayer != null && SceneObject.IsLive(targetPlayer.SceneObject) ? targetPlayer : Engine.Objects.FindWithTag("Player")?.Transform;
        if (target != null) puppet.LookAt(target.Position, Vector3.UnitY);
    }

    /// <summary>Death in water: the pose freezes, the body falls free and its capsule shrinks.</summary>
    public void Die()
    {
        if (anim != null) anim.Enabled = false;
        if (rb != null) rb.Constraints = RigidBodyConstraints.None;
        chaser = false;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Radius = DrownedRadius;
    }

    /// <summary>Death by an obstacle or the buffer: stunned for good.</summary>
    public void HitDie()
    {
        StartPush();
        pushed = true;
        pusherCounter = DeadPusherCount;
        chaser = false;
        puppetSetter?.InactivatePuppet();
    }

    void LevelStarted() => isStarted = true;

    void LevelWon()
    {
        chaser = false;
        if (rb != null) rb.Velocity = Vector3.Zero;
        anim?.SetBool("moving", false);
    }

    void LevelFailed()
    {
        chaser = false;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        anim?.SetBool("moving", false);
    }

    protected override void OnDebugDraw(DebugDraw draw) => draw.WireSphere(Position, range, new Vector4(1f, 0f, 0f, 1f));
}
