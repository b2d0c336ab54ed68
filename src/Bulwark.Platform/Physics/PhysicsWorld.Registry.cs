using System.Numerics;
using Bulwark.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bulwark.Platform.Physics;

// Bodies and colliders joining and leaving the world.
public sealed partial class PhysicsWorld
{
    readonly List<RigidBody> liveBodies = [];
    readonly List<Collider> staticColliders = [];
    readonly List<RigidBody> pendingBodies = [];
    readonly List<Collider> pendingColliders = [];
    readonly List<Collider>[] byLayer = CreateLayerLists();

    static List<Collider>[] CreateLayerLists()
    {
        var lists = new List<Collider>[Layers.Count];
        for (int i = 0; i < lists.Length; i++) lists[i] = [];
        return lists;
    }

    /// <summary>A body was enabled: it joins the world at the next step or query.</summary>
    internal void Register(RigidBody b)
    {
        if (disposed) return;
        b.world = this;
        if (b.physicsState != PhysicsState.None) return;
        b.physicsState = PhysicsState.Pending;
        if (!b.inPendingList)
        {
            b.inPendingList = true;
            pendingBodies.Add(b);
        }
    }

    /// <summary>A collider was enabled: it joins the world at the next step or query.</summary>
    internal void Register(Collider c)
    {
        if (disposed) return;
        c.world = this;
        if (c.physicsState != PhysicsState.None) return;
        MakePending(c);
    }

    void MakePending(Collider c)
    {
        c.physicsState = PhysicsState.Pending;
        if (c.inPendingList) return;
        c.inPendingList = true;
        pendingColliders.Add(c);
    }

    /// <summary>A body was disabled or removed: it leaves the world now; its colliders look for a new owner.</summary>
    internal void Unregister(RigidBody b)
    {
        if (b.physicsState != PhysicsState.Live)
        {
            b.physicsState = PhysicsState.None;
            return;
        }
        b.KeepVelocities();
        foreach (var c in b.colliders)
        {
            EndPairs(c);
            ColliderLeft(c);
            c.body = null;
            c.shape = c.primitive = null;
            // Still enabled colliders re-home at the next flush; those being removed with the body unregister next.
            MakePending(c);
        }
        b.colliders.Clear();
        world!.Remove(b.handle!);
        b.handle = null;
        var last = liveBodies[^1];
        liveBodies[b.liveIndex] = last;
        last.liveIndex = b.liveIndex;
        liveBodies.RemoveAt(liveBodies.Count - 1);
        b.liveIndex = -1;
        b.physicsState = PhysicsState.None;
        b.ClearForces();
    }

    /// <summary>A collider was disabled or removed: it leaves the world now; its contacts end at the next report.</summary>
    internal void Unregister(Collider c)
    {
        if (c.physicsState == PhysicsState.Live) Detach(c);
        c.physicsState = PhysicsState.None;
    }

    /// <summary>A collider is gone for good: forget the collider pairs it was ignoring.</summary>
    internal void ForgetIgnores(Collider c)
    {
        if (c.ignored == null) return;
        foreach (var other in c.ignored) other.ignored?.Remove(c);
        c.ignored = null;
        c.ignoredBits = 0;
    }

    /// <summary>Adds what is waiting to join; runs at every step and before every query.</summary>
    void Flush()
    {
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        EnsureWorld();
        // Bodies first, so that colliders find them; a body that appears above colliders already in the world takes them over.
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var b = pendingBodies[i];
            b.inPendingList = false;
            if (b.physicsState != PhysicsState.Pending) continue;
            CreateBody(b);
            TakeOverColliders(b.SceneObject, b);
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.inPendingList = false;
            if (c.physicsState == PhysicsState.Pending) Attach(c);
        }
        pendingColliders.Clear();
    }

    void CreateBody(RigidBody b)
    {
        var jb = world!.CreateRigidBody();
        jb.Tag = b;
        b.handle = jb;
        var t = b.Transform;
        jb.Position = t.Position.ToJitter();
        jb.Orientation = t.Rotation.ToJitter();
        t.ChangedSinceSync = false;
        jb.AffectedByGravity = b.UseGravity;
        jb.AllowedMotion = ToMotionAxes(b.Constraints);
        jb.EnableCcd = b.ContinuousCollision;
        ApplyDamping(b);
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        SetMass(jb, b.Mass);
        if (!b.IsKinematic)
        {
            jb.Velocity = b.StoredVelocity.ToJitter();
            jb.AngularVelocity = b.StoredAngularVelocity.ToJitter();
        }
        Subscribe(jb);
        b.physicsState = PhysicsState.Live;
        b.liveIndex = liveBodies.Count;
        liveBodies.Add(b);
    }

    /// <summary>Colliders in the world below <paramref name="obj"/> whose nearest body is now <paramref name="b"/> move to it.</summary>
    void TakeOverColliders(SceneObject obj, RigidBody b)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { physicsState: PhysicsState.Live } c && c.body != b && NearestBody(c, liveOnly: true) == b)
            {
                Detach(c);
                MakePending(c);
            }
        foreach (var child in obj.Transform.Children) TakeOverColliders(child.SceneObject, b);
    }

    /// <summary>The nearest body on the collider's object or above it (only bodies in the world when asked).</summary>
    internal static RigidBody? NearestBody(Collider c, bool liveOnly)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb && (liveOnly ? rb.physicsState == PhysicsState.Live : rb.IsActiveAndEnabled))
                    return rb;
        }
        return null;
    }

    /// <summary>An object in the scene changed layer: queries see it at once, contacts at the next step.</summary>
    internal void ObjectLayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { physicsState: PhysicsState.Live } c && c.layer != obj.Layer) SetLayer(c, obj.Layer);
    }

    void SetLayer(Collider c, int layer)
    {
        RemoveFromLayer(c);
        c.layer = layer;
        AddToLayer(c);
        MarkFilterDirty(c);
        Wake(c);
    }

    void AddToLayer(Collider c)
    {
        var list = byLayer[c.layer];
        c.layerSlot = list.Count;
        list.Add(c);
    }

    void RemoveFromLayer(Collider c)
    {
        var list = byLayer[c.layer];
        var last = list[^1];
        list[c.layerSlot] = last;
        last.layerSlot = c.layerSlot;
        list.RemoveAt(list.Count - 1);
        c.layerSlot = -1;
    }

    void Attach(Collider c)
    {
        var b = NearestBody(c, liveOnly: true);
        c.layer = c.SceneObject.Layer;
        c.trigger = c.IsTrigger;
        c.geometryDirty = false;
        // The pose is read here for a static collider or a child's offset; a body's own object keeps its flag, so
        // that a move made by game code still reaches the body.
        if (b == null || c.SceneObject != b.SceneObject) c.Transform.ChangedSinceSync = false;
        c.scale = Abs(c.Transform.LossyScale);
        var primitive = c.CreatePrimitive(c.scale);
        c.primitive = primitive;
        if (b != null)
        {
            (c.offsetPosition, c.offsetRotation) = c.SceneObject == b.SceneObject
                ? (Vector3.Zero, Quaternion.Identity)
                : RelativePose(c.Transform, b.Transform);
            c.shape = NeedsOffset(c, b) ? Offset(c, primitive) : primitive;
            c.body = b;
            var jb = b.handle!;
            jb.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            SetMass(jb, b.Mass);
            jb.SetActivationState(true);
            b.colliders.Add(c);
        }
        else
        {
            c.offsetPosition = Vector3.Zero;
            c.offsetRotation = Quaternion.Identity;
            c.shape = NeedsOffset(c, null) ? Offset(c, primitive) : primitive;
            var jb = world!.CreateRigidBody();
            jb.Tag = c;
            jb.AddShape(c.shape, MassInertiaUpdateMode.Preserve);
            jb.Position = c.Transform.Position.ToJitter();
            jb.Orientation = c.Transform.Rotation.ToJitter();
            jb.MotionType = MotionType.Static;
            Subscribe(jb);
            c.staticHandle = jb;
            c.staticIndex = staticColliders.Count;
            staticColliders.Add(c);
        }
        c.physicsState = PhysicsState.Live;
        ApplyRestitution(c);
        AddToLayer(c);
        ColliderCount++;
        if (c.trigger) triggerCount++;
    }

    /// <summary>Takes a collider out of the world; its contacts end at the next report.</summary>
    void Detach(Collider c)
    {
        EndPairs(c);
        if (c.body is { } b)
        {
            var jb = b.handle!;
            jb.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            SetMass(jb, b.Mass);
            jb.SetActivationState(true);
            b.colliders.Remove(c);
            c.body = null;
            if (b.colliders.Count > 0) ApplyRestitution(b.colliders[0]);
        }
        else if (c.staticHandle is { } jb)
        {
            world!.Remove(jb);
            var last = staticColliders[^1];
            staticColliders[c.staticIndex] = last;
            last.staticIndex = c.staticIndex;
            staticColliders.RemoveAt(staticColliders.Count - 1);
            c.staticHandle = null;
            c.staticIndex = -1;
        }
        ColliderLeft(c);
        c.shape = c.primitive = null;
        c.physicsState = PhysicsState.None;
    }

    void ColliderLeft(Collider c)
    {
        RemoveFromLayer(c);
        ColliderCount--;
        if (c.trigger) triggerCount--;
    }

    /// <summary>A collider on a child object, or with a centre, is placed by an offset shape.</summary>
    static bool NeedsOffset(Collider c, RigidBody? b) => (b != null && c.SceneObject != b.SceneObject) || c.Center != Vector3.Zero;

    static ColliderOffsetShape Offset(Collider c, RigidBodyShape primitive)
    {
        var (translation, rotation) = OffsetOf(c);
        return new ColliderOffsetShape(c, primitive, translation, rotation);
    }

    static (JVector Translation, JMatrix Rotation) OffsetOf(Collider c)
    {
        var translation = c.offsetPosition + Vector3.Transform(c.Center * c.scale, c.offsetRotation);
        return (translation.ToJitter(), c.offsetRotation.ToJitterMatrix());
    }

    /// <summary>
    /// The pose of <paramref name="child"/> in the space of <paramref name="bodyTransform"/> (scaled by the body's scale),
    /// built from the local poses between them so that it stays exactly the same while the body moves.
    /// </summary>
    static (Vector3 Position, Quaternion Rotation) RelativePose(Transform child, Transform bodyTransform)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        for (var t = child; t != null && t != bodyTransform; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(position * t.LocalScale, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }
        return (position * bodyTransform.LossyScale, Quaternion.Normalize(rotation));
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    static JRigidBody? HandleOf(Collider c) => c.body?.handle ?? c.staticHandle;

    static void Wake(Collider c) => c.body?.handle?.SetActivationState(true);

    void WakeAll()
    {
        foreach (var b in liveBodies) b.handle!.SetActivationState(true);
    }

    /// <summary>
    /// Gives a body its mass, with the inertia of its shapes. Where that inertia cannot be inverted (a sliver of a shape
    /// far from the body's origin, one thousands of units long), the body gets the inertia of a solid ball as big as
    /// its shapes instead: it still moves and turns, and the step never fails on a shape a scene could make.
    /// </summary>
    static void SetMass(JRigidBody jb, float mass)
    {
        try
        {
            jb.SetMassInertia(mass);
        }
        catch (InvalidOperationException)
        {
            float radius = 0.5f;
            foreach (var shape in jb.Shapes)
            {
                var bounds = shape.WorldBoundingBox;
                radius = MathF.Max(radius, ((bounds.Max - bounds.Min) * 0.5f).Length());
            }
            jb.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * mass * radius * radius), mass);
        }
    }
}
