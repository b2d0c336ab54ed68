using System.Numerics;
using Bulwark.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bulwark.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> turns its vector into a change of velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the step: Δv = F ÷ mass × step.</summary>
    Force,

    /// <summary>An acceleration, acting over the step whatever the mass: Δv = a × step.</summary>
    Acceleration,

    /// <summary>An instant impulse: Δv = J ÷ mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity whatever the mass: Δv = v.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move, in world space.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a body moved by the physics. The colliders on the object and on its children (down to the next
/// body) are its shapes; the physics writes the body's pose into the transform after every step, and a write of the
/// transform by game code moves the body at the next step.
/// </summary>
/// <remarks>
/// The body takes part while it is enabled and its object is active; disabling it (or deactivating the object) takes it
/// out of the world, and its colliders then join the next body up the tree or become static. A kinematic body is moved
/// only through its transform: forces, impulses, contacts and <see cref="Velocity"/> do not move it, but it pushes
/// dynamic bodies and reports contacts with them (contacts between a kinematic body and a static collider or another
/// kinematic body are never tested).
/// </remarks>
public sealed class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool continuousCollision;
    RigidBodyConstraints constraints;
    Vector3 velocity;
    Vector3 angularVelocity;

    // Run-time state, owned by the physics world.
    internal PhysicsWorld? world;
    internal PhysicsState physicsState;
    internal bool inPendingList;
    internal JRigidBody? handle;
    internal List<Collider> colliders = [];
    internal int liveIndex = -1;
    internal Vector3 forceSum;
    internal Vector3 accelerationSum;
    internal Vector3 impulseSum;
    internal Vector3 velocityChangeSum;
    internal bool forcesPending;
    internal bool motionChanged;

    /// <summary>Mass in kilograms, greater than 0. Default 1. The shapes only spread it (inertia).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass is a number greater than 0");
            mass = value;
            world?.BodyMassChanged(this);
        }
    }

    /// <summary>Linear drag, at least 0: the share of the velocity lost per second. Default 0.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag is a number of at least 0");
            drag = value;
            world?.BodyDampingChanged(this);
        }
    }

    /// <summary>Angular drag, at least 0. Default 0.05.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "angular drag is a number of at least 0");
            angularDrag = value;
            world?.BodyDampingChanged(this);
        }
    }

    /// <summary>Whether gravity accelerates the body. Default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (handle != null) handle.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body is moved only by writes of its transform. Switching to kinematic stops the body; contacts with
    /// static colliders that it had end at the next step.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            world?.BodyMotionChanged(this);
        }
    }

    /// <summary>Axes the body may not move along or turn about, in world space. Default none.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (handle != null) handle.AllowedMotion = PhysicsWorld.ToMotionAxes(value);
        }
    }

    /// <summary>Sweeps the body's motion so that a fast body does not pass through thin colliders. Costs time; default off.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (handle != null) handle.EnableCcd = value;
        }
    }

    /// <summary>
    /// Velocity in world units per second. Setting it takes effect at once (frozen axes stay 0); forces added since the
    /// last step are applied on top at the next step. Always zero for a kinematic body.
    /// </summary>
    public Vector3 Velocity
    {
        get => isKinematic ? Vector3.Zero : handle != null ? handle.Velocity.ToNumerics() : velocity;
        set
        {
            CheckFinite(value, nameof(value));
            if (isKinematic) return;
            velocity = value;
            if (handle != null) handle.Velocity = value.ToJitter();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes. Always zero for a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get => isKinematic ? Vector3.Zero : handle != null ? handle.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            if (isKinematic) return;
            angularVelocity = value;
            if (handle != null) handle.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>True while the body rests and the physics skips it; forces, velocity changes and moves wake it.</summary>
    public bool IsSleeping => handle != null && !handle.IsActive;

    /// <summary>
    /// Adds a force for the next physics step (see <see cref="ForceMode"/>). Forces added between two steps add up and
    /// act in that one step only. A kinematic body ignores them.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: accelerationSum += force; break;
            case ForceMode.Impulse: impulseSum += force; break;
            case ForceMode.VelocityChange: velocityChangeSum += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "not a force mode");
        }
        forcesPending = true;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => handle?.SetActivationState(true);

    internal void ClearForces()
    {
        forceSum = accelerationSum = impulseSum = velocityChangeSum = Vector3.Zero;
        forcesPending = false;
    }

    /// <summary>Keeps the velocities of a body leaving the world, for when it comes back.</summary>
    internal void KeepVelocities()
    {
        if (handle == null || isKinematic) return;
        velocity = handle.Velocity.ToNumerics();
        angularVelocity = handle.AngularVelocity.ToNumerics();
    }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{v} is not a finite vector", name);
    }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnCopied(Component source)
    {
        world = null;
        physicsState = PhysicsState.None;
        inPendingList = false;
        handle = null;
        colliders = [];
        liveIndex = -1;
        motionChanged = false;
        ClearForces();
        var original = (RigidBody)source;
        velocity = original.Velocity;
        angularVelocity = original.AngularVelocity;
    }
}

/// <summary>Where a body or collider stands with the physics world.</summary>
internal enum PhysicsState : byte
{
    /// <summary>Not in the world.</summary>
    None,

    /// <summary>Waiting to be added at the next step or query.</summary>
    Pending,

    /// <summary>In the world.</summary>
    Live,
}
