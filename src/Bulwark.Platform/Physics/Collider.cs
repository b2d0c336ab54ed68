using System.Numerics;
using Bulwark.Platform.Scenes;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bulwark.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the nearest body up the tree (its own object's or an ancestor's) and
/// moves with it; with no body above it, it is static. Sizes scale with the object's scale.
/// </summary>
/// <remarks>
/// A collider takes part while it is enabled and its object is active. Changes of its size, centre, trigger flag and
/// of its object's layer take effect at the next physics step (queries see a layer change at once). Removing or disabling
/// a collider (or deactivating its object) ends its contacts: both sides get the contact end at the next physics step,
/// the collider's own side on those of its components that are still active. Its trigger overlaps are forgotten, so
/// that it enters again when it comes back.
/// </remarks>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    float friction = DefaultFriction;
    float restitution;

    // Run-time state, owned by the physics world.
    internal PhysicsWorld? world;
    internal PhysicsState physicsState;
    internal bool inPendingList;
    internal RigidBody? body;
    internal JRigidBody? staticHandle;
    internal RigidBodyShape? primitive;
    internal RigidBodyShape? shape;
    internal int staticIndex = -1;
    internal int layerSlot = -1;
    internal int layer;
    internal bool trigger;
    internal bool geometryDirty;
    internal bool filterDirty;
    internal bool reshaped;
    internal Vector3 scale = Vector3.One;
    internal Vector3 offsetPosition;
    internal Quaternion offsetRotation = Quaternion.Identity;
    internal List<Collider> touching = new(8);
    internal HashSet<Collider>? ignored;
    // A quick first test of the ignore rules, made for every pair the broad phase finds: one bit that stands for this
    // collider (0 while it is in no rule), and the bits of the colliders it ignores. Bits are shared by many colliders,
    // so a hit is checked in the set; a miss, the usual case in a crowd, never touches it.
    internal ulong ignoreBit;
    internal ulong ignoredBits;

    /// <summary>A trigger reports overlaps (trigger entered) and never pushes. Default false.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The shape's centre in the object's local space. Default zero.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException($"{value} is not a finite centre", nameof(value));
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>Friction of a collider that sets none: the physics library's own default.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>
    /// How strongly this collider resists sliding along what it touches, 0 (ice) or more. Default 0.2. A contact takes
    /// the smaller friction of its two colliders, so a contact grips only where both sides grip, and either side can make
    /// it slide. A change reaches the contacts that begin after it.
    /// </summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a collider's friction is a number of at least 0");
            friction = value;
        }
    }

    /// <summary>
    /// How much of the speed of an impact this collider gives back, from 0 (no bounce) to 1 (a perfect bounce). Default 0.
    /// A contact takes the larger restitution of its two sides, so a bouncy side makes the contact bounce; a body of
    /// several colliders bounces off everything as its bounciest collider does. A change reaches the contacts that begin
    /// after it.
    /// </summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a collider's restitution is a number from 0 to 1");
            restitution = value;
            if (physicsState == PhysicsState.Live) PhysicsWorld.ApplyRestitution(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody => physicsState == PhysicsState.Live ? body : PhysicsWorld.NearestBody(this, liveOnly: false);

    /// <summary>Builds the Jitter2 primitive at <paramref name="worldScale"/> (absolute values of the object's scale).</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 worldScale);

    /// <summary>Resizes <paramref name="shape"/> to the current size; returns whether anything changed.</summary>
    internal abstract bool ResizePrimitive(RigidBodyShape shape, Vector3 worldScale);

    /// <summary>Marks the size as changed, to be applied at the next step.</summary>
    private protected void GeometryChanged()
    {
        if (physicsState == PhysicsState.Live) world?.ColliderGeometryChanged(this);
    }

    /// <summary>Smallest size handed to the physics: a shape of size 0 is kept this small instead.</summary>
    internal const float MinimumSize = 1e-4f;

    /// <summary>
    /// Largest size a collider may be given, and the largest handed to the physics once scaled (its broad phase refuses
    /// a shape about a hundred times bigger, and the step would fail).
    /// </summary>
    internal const float MaximumSize = 1e6f;

    internal static float Positive(float value) => Math.Clamp(value, MinimumSize, MaximumSize);

    internal static float CheckSize(float value, string what)
    {
        if (!(value >= 0f && value <= MaximumSize))
            throw new ArgumentOutOfRangeException(what, value, $"a collider's {what} is a number from 0 to {MaximumSize.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return value;
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy() => world?.ForgetIgnores(this);

    protected internal override void OnCopied(Component source)
    {
        world = null;
        physicsState = PhysicsState.None;
        inPendingList = false;
        body = null;
        staticHandle = null;
        primitive = shape = null;
        staticIndex = -1;
        layerSlot = -1;
        geometryDirty = filterDirty = reshaped = false;
        touching = new(8);
        ignored = null;
        ignoreBit = ignoredBits = 0;
    }
}
