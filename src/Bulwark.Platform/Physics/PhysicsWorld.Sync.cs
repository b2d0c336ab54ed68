using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Bulwark.Platform.Physics;

// Game state into the world before a step, poses back out after it.
public sealed partial class PhysicsWorld
{
    readonly List<Collider> filterDirtyColliders = [];
    readonly List<Collider> geometryDirtyColliders = [];
    readonly List<RigidBody> motionChangedBodies = [];
    readonly List<Collider> reshapedColliders = [];

    internal void BodyMassChanged(RigidBody b)
    {
        if (b.handle != null) SetMass(b.handle, b.Mass);
    }

    internal void BodyDampingChanged(RigidBody b)
    {
        if (b.handle != null) ApplyDamping(b);
    }

    /// <summary>A body became kinematic or dynamic: contacts that the switch removed end at the next report.</summary>
    internal void BodyMotionChanged(RigidBody b)
    {
        var jb = b.handle;
        if (jb == null) return;
        if (b.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = default;
            jb.AngularVelocity = default;
            b.ClearForces();
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            SetMass(jb, b.Mass);
            jb.SetActivationState(true);
        }
        if (b.motionChanged) return;
        b.motionChanged = true;
        motionChangedBodies.Add(b);
    }

    /// <summary>
    /// Jitter2 drops the contacts of a pair that no longer has a dynamic body (a body made kinematic on static ground)
    /// without an end event; after the step, report those ends ourselves.
    /// </summary>
    void ReconcileMotionChanges()
    {
        foreach (var b in motionChangedBodies)
        {
            b.motionChanged = false;
            if (b.physicsState != PhysicsState.Live) continue;
            foreach (var c in b.colliders) EndPartedPairs(c, byDistance: false);
        }
        motionChangedBodies.Clear();
    }

    internal void ColliderGeometryChanged(Collider c)
    {
        if (c.geometryDirty) return;
        c.geometryDirty = true;
        geometryDirtyColliders.Add(c);
    }

    void MarkFilterDirty(Collider c)
    {
        if (c.filterDirty || c.physicsState != PhysicsState.Live) return;
        c.filterDirty = true;
        filterDirtyColliders.Add(c);
    }

    void SyncBeforeStep(float step)
    {
        if (step != dampingStep)
        {
            dampingStep = step;
            foreach (var b in liveBodies) ApplyDamping(b);
        }

        for (int i = 0; i < liveBodies.Count; i++)
        {
            var b = liveBodies[i];
            var jb = b.handle!;
            var t = b.Transform;
            if (t.ChangedSinceSync)
            {
                // Game code moved the object (or an ancestor): the body follows, keeping its velocity.
                jb.Position = t.Position.ToJitter();
                jb.Orientation = t.Rotation.ToJitter();
                t.ChangedSinceSync = false;
                foreach (var c in b.colliders)
                    if (c.SceneObject == b.SceneObject && Abs(t.LossyScale) != c.scale) ColliderGeometryChanged(c);
            }
            if (b.forcesPending)
            {
                if (!b.IsKinematic)
                {
                    var dv = (b.forceSum / b.Mass + b.accelerationSum) * step + b.impulseSum / b.Mass + b.velocityChangeSum;
                    if (dv != Vector3.Zero)
                    {
                        jb.SetActivationState(true);
                        jb.Velocity += dv.ToJitter();
                    }
                }
                b.ClearForces();
            }
            var colliders = b.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                SyncFilterState(c);
                // A collider on a child object follows moves of the child relative to the body.
                if (c.SceneObject != b.SceneObject && c.Transform.ChangedSinceSync)
                {
                    c.Transform.ChangedSinceSync = false;
                    if (NearestBody(c, liveOnly: true) != b)
                    {
                        Rehome(c);
                        k--;
                        continue;
                    }
                    var (position, rotation) = RelativePose(c.Transform, b.Transform);
                    if (position != c.offsetPosition || rotation != c.offsetRotation || Abs(c.Transform.LossyScale) != c.scale)
                    {
                        c.offsetPosition = position;
                        c.offsetRotation = rotation;
                        ColliderGeometryChanged(c);
                    }
                }
            }
        }

        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            SyncFilterState(c);
            var t = c.Transform;
            if (!t.ChangedSinceSync) continue;
            t.ChangedSinceSync = false;
            if (NearestBody(c, liveOnly: true) != null)
            {
                Rehome(c);
                i--;
                continue;
            }
            var jb = c.staticHandle!;
            jb.Position = t.Position.ToJitter();
            jb.Orientation = t.Rotation.ToJitter();
            if (Abs(t.LossyScale) != c.scale) ColliderGeometryChanged(c);
        }

        for (int i = 0; i < geometryDirtyColliders.Count; i++)
        {
            var c = geometryDirtyColliders[i];
            c.geometryDirty = false;
            if (c.physicsState == PhysicsState.Live) ApplyGeometry(c);
        }
        geometryDirtyColliders.Clear();

        ApplyFilterChanges();
    }

    /// <summary>A collider whose nearest body changed (its object was moved in the tree) joins its new owner.</summary>
    void Rehome(Collider c)
    {
        Detach(c);
        Attach(c);
    }

    /// <summary>Reads the collider's layer and trigger flag for this step's filters.</summary>
    void SyncFilterState(Collider c)
    {
        var layer = c.SceneObject.Layer;
        if (layer != c.layer) SetLayer(c, layer);
        var isTrigger = c.IsTrigger;
        if (isTrigger == c.trigger) return;
        triggerCount += isTrigger ? 1 : -1;
        c.trigger = isTrigger;
        MarkFilterDirty(c);
        Wake(c);
    }

    /// <summary>Applies size, scale, centre and child offset to the collider's shape; keeps the body's mass.</summary>
    void ApplyGeometry(Collider c)
    {
        var t = c.Transform;
        c.scale = Abs(t.LossyScale);
        bool changed = c.ResizePrimitive(c.primitive!, c.scale);
        if (NeedsOffset(c, c.body) != c.shape is ColliderOffsetShape)
        {
            // The shape changes kind (a centre appeared or went): rebuild it; its contacts end, and begin afresh where
            // the shapes still meet.
            Rehome(c);
            return;
        }
        if (c.shape is ColliderOffsetShape offset)
        {
            var (translation, rotation) = OffsetOf(c);
            if (offset.Translation != translation || offset.Transformation != rotation)
            {
                offset.Translation = translation;
                offset.Transformation = rotation;
                changed = true;
            }
        }
        if (!changed) return;
        if (c.body is { } b)
        {
            var jb = b.handle!;
            SetMass(jb, b.Mass);
            jb.SetActivationState(true);
            RefreshBounds(c.shape!);
            MarkReshaped(c);
        }
        else if (c.staticHandle is { } jb)
        {
            // Re-setting the pose refreshes the static shape's bounds and wakes what rests on it.
            jb.Position = jb.Position;
            MarkReshaped(c);
        }
    }

    /// <summary>
    /// Puts a shape that changed size or place on its body into the broad phase at its exact new bounds, before the
    /// step tests it. Left alone, the broad phase would test it this step against its old box, widened by a margin
    /// that Jitter2 draws from one random sequence in the order its worker threads happen to report moved shapes:
    /// whether a collider that grew (an enemy's fall collider opening) touches something would then depend on thread
    /// timing, and so would the game.
    /// </summary>
    void RefreshBounds(RigidBodyShape shape) => world!.DynamicTree.Update(shape);

    /// <summary>
    /// Jitter2 keeps a contact's points on the bodies where the shapes met and drops them only as the bodies move
    /// apart, so a shape that shrank or moved away on a body at rest would stay in contact for ever. Its pairs are
    /// checked after the step (<see cref="ReconcileReshapes"/>).
    /// </summary>
    void MarkReshaped(Collider c)
    {
        if (c.touching.Count == 0 || c.reshaped) return;
        c.reshaped = true;
        reshapedColliders.Add(c);
    }

    /// <summary>After the step: the pairs of reshaped colliders whose shapes now stand apart end now.</summary>
    void ReconcileReshapes()
    {
        foreach (var c in reshapedColliders)
        {
            c.reshaped = false;
            if (c.physicsState == PhysicsState.Live) EndPartedPairs(c, byDistance: true);
        }
        reshapedColliders.Clear();
    }

    /// <summary>
    /// Ends the pairs of <paramref name="c"/> that no longer touch: those Jitter2 has dropped, or, by distance, those
    /// whose shapes stand apart (their contact is then removed here rather than left to Jitter2, so that meeting again
    /// begins a new contact).
    /// </summary>
    void EndPartedPairs(Collider c, bool byDistance)
    {
        for (int i = c.touching.Count - 1; i >= 0; i--)
        {
            var other = c.touching[i];
            var arbiter = FindArbiter(c.shape!, other.shape!);
            if (byDistance ? !Apart(c.shape!, other.shape!) : arbiter != null) continue;
            if (arbiter != null) world!.Remove(arbiter);
            c.touching.RemoveAt(i);
            other.touching.Remove(c);
            QueueEnd(c, other);
        }
    }

    /// <summary>Whether two shapes are further apart than Jitter2 lets a contact point stray before it breaks.</summary>
    static bool Apart(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        return NarrowPhase.Distance(a, b, ja.Orientation, jb.Orientation, ja.Position, jb.Position, out _, out _, out _, out var distance)
            && distance > ContactData.Contact.BreakThreshold;
    }

    /// <summary>Ends the contacts that a changed layer, trigger flag or ignore rule no longer allows.</summary>
    void ApplyFilterChanges()
    {
        if (allFiltersDirty)
        {
            allFiltersDirty = false;
            foreach (var b in liveBodies)
                foreach (var c in b.colliders) CheckPairs(c);
            foreach (var c in staticColliders) CheckPairs(c);
        }
        foreach (var c in filterDirtyColliders)
        {
            c.filterDirty = false;
            if (c.physicsState == PhysicsState.Live) CheckPairs(c);
        }
        filterDirtyColliders.Clear();
    }

    void CheckPairs(Collider c)
    {
        for (int i = c.touching.Count - 1; i >= 0; i--)
        {
            var other = c.touching[i];
            if (ContactAllowed(c, other)) continue;
            // Jitter2 keeps an existing contact alive when filters start rejecting it: remove it ourselves.
            var arbiter = FindArbiter(c.shape!, other.shape!);
            if (arbiter != null) world!.Remove(arbiter);
            c.touching.RemoveAt(i);
            other.touching.Remove(c);
            QueueEnd(c, other);
            Wake(c);
            Wake(other);
        }
    }

    bool LayersCollide(int a, int b) => (layerCollides[a] & (1u << b)) != 0;

    bool PairAllowed(Collider a, Collider b) =>
        LayersCollide(a.layer, b.layer) && ((a.ignoredBits & b.ignoreBit) == 0 || a.ignored?.Contains(b) != true);

    bool ContactAllowed(Collider a, Collider b) => !a.trigger && !b.trigger && PairAllowed(a, b);

    Arbiter? FindArbiter(RigidBodyShape a, RigidBodyShape b)
    {
        if (world!.GetArbiter(a.ShapeId, b.ShapeId, out var arbiter)) return arbiter;
        return world.GetArbiter(b.ShapeId, a.ShapeId, out arbiter) ? arbiter : null;
    }

    /// <summary>Writes the poses of moving bodies into their transforms.</summary>
    void WriteBack()
    {
        for (int i = 0; i < liveBodies.Count; i++)
        {
            var b = liveBodies[i];
            var jb = b.handle!;
            if (!jb.IsActive || b.IsKinematic) continue;
            b.Transform.SetPoseFromPhysics(jb.Position.ToNumerics(), jb.Orientation.ToNumerics());
        }
    }
}
