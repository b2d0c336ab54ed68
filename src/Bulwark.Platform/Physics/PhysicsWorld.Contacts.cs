using System.Numerics;
using Bulwark.Platform.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bulwark.Platform.Physics;

// Contact and trigger events: collected during the step, reported after it.
public sealed partial class PhysicsWorld
{
    readonly Filters filters;
    readonly List<ContactEvent> begins = [];
    readonly List<ContactEvent> ends = [];
    List<ContactEvent> queuedEnds = [];
    List<ContactEvent> reportingEnds = [];
    readonly List<(RigidBodyShape A, RigidBodyShape B)> overlaps = [];
    readonly List<TriggerPair> currentTriggers = [];
    List<TriggerPair> trackedTriggers = [];
    List<TriggerPair> nextTriggers = [];
    readonly List<TriggerPair> enteredTriggers = [];
    readonly List<Component> hookTargets = [];
    readonly Collision collision = new();
    int triggerCount;

    static readonly Comparison<ContactEvent> ByContactKey = (x, y) =>
        x.KeyLow != y.KeyLow ? x.KeyLow.CompareTo(y.KeyLow) : x.KeyHigh.CompareTo(y.KeyHigh);

    static readonly Comparison<TriggerPair> ByTriggerKey = (x, y) => CompareKeys(x, y);

    /// <summary>
    /// Two colliders in contact, A on the contact's first body; points and normals as Jitter2 gives them (normal from A
    /// towards B). The bodies are those the colliders belonged to when the event was made: a collider that stops takes
    /// its body with it, yet the end of its contacts still reaches that body and names it to the other side.
    /// </summary>
    struct ContactEvent
    {
        public Collider A;
        public RigidBodyShape ShapeA;
        public RigidBody? BodyA;
        public Collider B;
        public RigidBodyShape ShapeB;
        public RigidBody? BodyB;
        public long KeyLow;
        public long KeyHigh;
        public int Count;
        public ContactPoint P0, P1, P2, P3;

        public ContactEvent(Collider a, Collider b)
        {
            A = a;
            ShapeA = a.shape!;
            BodyA = a.body;
            B = b;
            ShapeB = b.shape!;
            BodyB = b.body;
            KeyLow = Math.Min(a.sequence, b.sequence);
            KeyHigh = Math.Max(a.sequence, b.sequence);
        }

        public void Add(ContactPoint p)
        {
            switch (Count++)
            {
                case 0: P0 = p; break;
                case 1: P1 = p; break;
                case 2: P2 = p; break;
                default: P3 = p; break;
            }
        }

        public readonly ContactPoint this[int i] => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };
    }

    /// <summary>A trigger overlap between two colliders, the one created first as <see cref="Low"/>.</summary>
    struct TriggerPair
    {
        public Collider Low;
        public RigidBodyShape ShapeLow;
        public Collider High;
        public RigidBodyShape ShapeHigh;

        public TriggerPair(Collider a, Collider b)
        {
            if (a.sequence > b.sequence) (a, b) = (b, a);
            Low = a;
            ShapeLow = a.shape!;
            High = b;
            ShapeHigh = b.shape!;
        }

        public readonly bool Valid => Holds(Low, ShapeLow) && Holds(High, ShapeHigh);
    }

    static int CompareKeys(in TriggerPair x, in TriggerPair y) =>
        x.Low.sequence != y.Low.sequence ? x.Low.sequence.CompareTo(y.Low.sequence) : x.High.sequence.CompareTo(y.High.sequence);

    enum Hook
    {
        ContactBegin,
        ContactEnd,
        TriggerEntered,
    }

    static bool Holds(Collider c, RigidBodyShape shape) => c.physicsState == PhysicsState.Live && ReferenceEquals(c.shape, shape);

    /// <summary>Whether anything is left to hear a hook of <paramref name="c"/> (its object, or its body's).</summary>
    static bool Hears(Collider c, RigidBody? body) => SceneObject.IsLive(c.SceneObject) || (body != null && SceneObject.IsLive(body.SceneObject));

    void Subscribe(JRigidBody jb)
    {
        // Jitter2 raises the events on both bodies of a pair; take each pair once, on its first body.
        jb.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == jb) OnBegin(arbiter);
        };
        jb.EndCollide += arbiter =>
        {
            if (arbiter.Body1 == jb) OnEnd(arbiter);
        };
    }

    // Jitter2 recycles arbiters: everything needed is copied here, inside the callback.
    void OnBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!Resolve(arbiter, data.Key, out var a, out var b)) return;
        // The pair's friction: Jitter2 combined its bodies' when it made the contact, and no step has solved it yet.
        data.Friction = MathF.Min(a.Friction, b.Friction);
        var e = new ContactEvent(a, b);
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) e.Add(PointOf(ref data.Contact0, p1, p2));
        if ((mask & ContactData.MaskContact1) != 0) e.Add(PointOf(ref data.Contact1, p1, p2));
        if ((mask & ContactData.MaskContact2) != 0) e.Add(PointOf(ref data.Contact2, p1, p2));
        if ((mask & ContactData.MaskContact3) != 0) e.Add(PointOf(ref data.Contact3, p1, p2));
        begins.Add(e);
    }

    void OnEnd(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (Resolve(arbiter, data.Key, out var a, out var b)) ends.Add(new ContactEvent(a, b));
    }

    /// <summary>
    /// Gives the Jitter2 body under <paramref name="c"/> the collider's restitution: the largest of its body's colliders,
    /// or its own for a static collider. Jitter2 bounces a new contact with the larger of its two bodies' values.
    /// </summary>
    internal static void ApplyRestitution(Collider c)
    {
        if (c.staticHandle is { } jb)
        {
            jb.Restitution = c.Restitution;
            return;
        }
        if (c.body is not { handle: { } handle } body) return;
        float bounciest = 0f;
        foreach (var other in body.colliders) bounciest = MathF.Max(bounciest, other.Restitution);
        handle.Restitution = bounciest;
    }

    static ContactPoint PointOf(ref ContactData.Contact contact, JVector body1, JVector body2)
    {
        var onA = (body1 + contact.RelativePosition1).ToNumerics();
        var onB = (body2 + contact.RelativePosition2).ToNumerics();
        var normal = contact.Normal.ToNumerics();
        return new ContactPoint((onA + onB) * 0.5f, normal, Vector3.Dot(onB - onA, normal));
    }

    static bool Resolve(Arbiter arbiter, ArbiterKey key, out Collider a, out Collider b)
    {
        a = (Find(arbiter.Body1, key.Key1) ?? Find(arbiter.Body1, key.Key2))!;
        b = (Find(arbiter.Body2, key.Key2) ?? Find(arbiter.Body2, key.Key1))!;
        return a != null && b != null;
    }

    static Collider? Find(JRigidBody jb, ulong shapeId)
    {
        switch (jb.Tag)
        {
            case RigidBody rb:
                foreach (var c in rb.colliders)
                    if (c.shape!.ShapeId == shapeId) return c;
                return null;
            case Collider c:
                return c.shape?.ShapeId == shapeId ? c : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Reports a contact end at the next report, whatever becomes of the two colliders meanwhile; the pair is already
    /// forgotten. Call it while both colliders still have their shapes and bodies.
    /// </summary>
    void QueueEnd(Collider a, Collider b) => queuedEnds.Add(new ContactEvent(a, b));

    /// <summary>Forgets every contact of <paramref name="c"/>, on both sides, and queues their ends.</summary>
    void EndPairs(Collider c)
    {
        foreach (var other in c.touching)
        {
            other.touching.Remove(c);
            QueueEnd(c, other);
        }
        c.touching.Clear();
    }

    void ReportContacts()
    {
        ReportQueuedEnds();

        if (begins.Count > 1) begins.Sort(ByContactKey);
        foreach (var e in begins)
        {
            if (!Holds(e.A, e.ShapeA) || !Holds(e.B, e.ShapeB) || e.A.touching.Contains(e.B)) continue;
            e.A.touching.Add(e.B);
            e.B.touching.Add(e.A);
            RaiseBegin(e);
        }
        begins.Clear();

        if (ends.Count > 1) ends.Sort(ByContactKey);
        foreach (var e in ends)
        {
            if (!Holds(e.A, e.ShapeA) || !Holds(e.B, e.ShapeB) || !e.A.touching.Remove(e.B)) continue;
            e.B.touching.Remove(e.A);
            RaiseEnd(e);
        }
        ends.Clear();

        // Colliders that the hooks above stopped end their contacts in this same step.
        ReportQueuedEnds();
    }

    /// <summary>
    /// Reports the ends queued by changes since the last report (colliders and bodies stopped, layers, triggers, ignore
    /// rules, shapes resized apart), in creation order of the pairs; ends that these hooks cause follow in turn.
    /// </summary>
    void ReportQueuedEnds()
    {
        // Each round forgets pairs for good, and no pair begins here: the rounds run out.
        while (queuedEnds.Count > 0)
        {
            (reportingEnds, queuedEnds) = (queuedEnds, reportingEnds);
            if (reportingEnds.Count > 1) reportingEnds.Sort(ByContactKey);
            foreach (var e in reportingEnds) RaiseEnd(e);
            reportingEnds.Clear();
        }
    }

    // Both sides hear of a contact even when the first side's hook stops the other's collider: what begins for one
    // begins for both, and the end that the stop queued then reaches both as well.
    void RaiseBegin(in ContactEvent e)
    {
        // A's side sees B: the normal from B towards A is the reverse of Jitter2's.
        Fill(e.B, e.BodyB, e, -1f);
        Deliver(e.A, e.BodyA, Hook.ContactBegin, null);
        Fill(e.A, e.BodyA, e, 1f);
        Deliver(e.B, e.BodyB, Hook.ContactBegin, null);
    }

    void RaiseEnd(in ContactEvent e)
    {
        collision.Reset(e.B, e.BodyB, Vector3.Zero);
        collision.Points.Clear();
        Deliver(e.A, e.BodyA, Hook.ContactEnd, null);
        collision.Reset(e.A, e.BodyA, Vector3.Zero);
        collision.Points.Clear();
        Deliver(e.B, e.BodyB, Hook.ContactEnd, null);
    }

    void Fill(Collider other, RigidBody? otherBody, in ContactEvent e, float sign)
    {
        collision.Reset(other, otherBody, e.Count > 0 ? e.P0.Normal * sign : Vector3.Zero);
        var points = collision.Points;
        points.Clear();
        for (int i = 0; i < e.Count; i++)
        {
            var p = e[i];
            points.Add(p with { Normal = p.Normal * sign });
        }
    }

    void ReportTriggers()
    {
        if (overlaps.Count == 0 && trackedTriggers.Count == 0) return;
        currentTriggers.Clear();
        foreach (var (shapeA, shapeB) in overlaps)
        {
            var a = ((IColliderShape)shapeA).Owner;
            var b = ((IColliderShape)shapeB).Owner;
            if (Holds(a, shapeA) && Holds(b, shapeB)) currentTriggers.Add(new TriggerPair(a, b));
        }
        overlaps.Clear();
        if (currentTriggers.Count > 1) currentTriggers.Sort(ByTriggerKey);

        // Merge the sorted lists: new pairs are entries; pairs gone from a step that tested them have separated, while
        // pairs that were not tested (both bodies asleep, no dynamic body) keep overlapping.
        int i = 0, j = 0;
        while (i < trackedTriggers.Count || j < currentTriggers.Count)
        {
            int order = i == trackedTriggers.Count ? 1
                : j == currentTriggers.Count ? -1
                : CompareKeys(trackedTriggers[i], currentTriggers[j]);
            if (order < 0)
            {
                var t = trackedTriggers[i++];
                if (t.Valid && !Testable(t)) nextTriggers.Add(t);
            }
            else if (order > 0)
            {
                var c = currentTriggers[j++];
                if (nextTriggers.Count > 0 && CompareKeys(nextTriggers[^1], c) == 0) continue;
                nextTriggers.Add(c);
                enteredTriggers.Add(c);
            }
            else
            {
                var c = currentTriggers[j++];
                if (nextTriggers.Count == 0 || CompareKeys(nextTriggers[^1], c) != 0) nextTriggers.Add(c);
                i++;
            }
        }
        (trackedTriggers, nextTriggers) = (nextTriggers, trackedTriggers);
        nextTriggers.Clear();

        foreach (var p in enteredTriggers)
        {
            if (!p.Valid) continue;
            Deliver(p.Low, p.Low.body, Hook.TriggerEntered, p.High);
            Deliver(p.High, p.High.body, Hook.TriggerEntered, p.Low);
        }
        enteredTriggers.Clear();
    }

    static bool Testable(in TriggerPair p)
    {
        var a = HandleOf(p.Low)!;
        var b = HandleOf(p.High)!;
        bool dynamic = p.Low.body is { IsKinematic: false } || p.High.body is { IsKinematic: false };
        return dynamic && (a.IsActive || b.IsActive);
    }

    /// <summary>
    /// Calls a hook on the active components of the collider's object, then on those of its body's object when that is
    /// another (<paramref name="body"/>: the body the collider belonged to when the event happened).
    /// </summary>
    void Deliver(Collider self, RigidBody? body, Hook kind, Collider? trigger)
    {
        var obj = self.SceneObject;
        DeliverTo(obj, kind, trigger);
        var bodyObject = body?.SceneObject;
        if (bodyObject != null && bodyObject != obj) DeliverTo(bodyObject, kind, trigger);
    }

    void DeliverTo(SceneObject target, Hook kind, Collider? trigger)
    {
        hookTargets.Clear();
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var hooks = c.hooks;
            if (kind switch { Hook.ContactBegin => hooks.ContactBegin, Hook.ContactEnd => hooks.ContactEnd, _ => hooks.TriggerEntered })
                hookTargets.Add(c);
        }
        for (int i = 0; i < hookTargets.Count; i++)
        {
            var c = hookTargets[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Hook.ContactBegin: c.OnContactBegin(collision); break;
                    case Hook.ContactEnd: c.OnContactEnd(collision); break;
                    default: c.OnTriggerEntered(trigger!); break;
                }
            }
            catch (Exception error)
            {
                engine.HookFailed(c, kind switch
                {
                    Hook.ContactBegin => nameof(Component.OnContactBegin),
                    Hook.ContactEnd => nameof(Component.OnContactEnd),
                    _ => nameof(Component.OnTriggerEntered),
                }, error);
            }
        }
        hookTargets.Clear();
    }

    /// <summary>Jitter2's filters: layer rules and ignored pairs before the shapes are tested, triggers after.</summary>
    /// <remarks>They may run on worker threads; they only read state that stays fixed during a step.</remarks>
    sealed class Filters(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return owner.PairAllowed(a.Owner, b.Owner);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (owner.triggerCount == 0) return true;
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
            if (!a.Owner.trigger && !b.Owner.trigger) return true;
            // A trigger never pushes: record the overlap and drop the contact. A negative depth is a contact that
            // continuous collision predicts before the shapes meet: not an overlap yet.
            if (penetration >= 0f)
                lock (owner.overlaps) owner.overlaps.Add((shapeA, shapeB));
            return false;
        }
    }
}
