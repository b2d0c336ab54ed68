using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Bulwark.Platform.Physics;

// Ray casts and sphere overlaps against the poses of the last step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Up to this many colliders on the layers of a query's mask, the query tests them one by one instead of walking
    /// the broad phase: a crowd scanning for the one collider on the player's layer then costs next to nothing.
    /// </summary>
    const int DirectQueryLimit = 32;

    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly List<IDynamicTreeProxy> candidates = [];
    readonly List<Collider> overlapResults = [];
    int queryMask;
    bool queryTriggers;

    /// <summary>
    /// Casts a ray and gives the nearest collider it hits within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Triggers are skipped unless <paramref name="includeTriggers"/>; so is a collider the
    /// ray starts inside (a body casting from its own centre does not hit itself).
    /// </summary>
    /// <returns>True when something was hit; <paramref name="hit"/> then tells where.</returns>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        Flush();
        if (world == null || !(maxDistance > 0f)) return false;
        var length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length)) return false;
        var dir = (direction / length).ToJitter();
        var from = origin.ToJitter();
        queryMask = layerMask;
        queryTriggers = includeTriggers;

        Collider? found = null;
        JVector normal = default;
        float lambda = maxDistance;
        if (CandidateCount(layerMask) <= DirectQueryLimit)
        {
            for (int layer = 0; layer < Layers.Count; layer++)
            {
                if ((layerMask & (1 << layer)) == 0) continue;
                foreach (var c in byLayer[layer])
                {
                    if (!includeTriggers && c.trigger) continue;
                    var shape = c.shape!;
                    if (!shape.WorldBoundingBox.RayIntersect(in from, in dir, out var enter) || enter >= lambda) continue;
                    if (shape.RayCast(in from, in dir, out var n, out var l) && l > 0f && l < lambda)
                    {
                        found = c;
                        normal = n;
                        lambda = l;
                    }
                }
            }
        }
        else
        {
            bool any = float.IsPositiveInfinity(maxDistance)
                ? world.DynamicTree.RayCast(from, dir, rayPre, rayPost, out var proxy, out normal, out lambda)
                : world.DynamicTree.RayCast(from, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
            if (any && proxy is IColliderShape owned) found = owned.Owner;
        }
        if (found == null) return false;
        hit = new RaycastHit(origin + (direction / length) * lambda, normal.ToNumerics(), lambda, found);
        return true;
    }

    /// <summary>Whether a ray hits anything (see the other overload).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        bool includeTriggers = false) => Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The colliders on the layers of <paramref name="layerMask"/> that overlap the sphere, in creation order (a stable
    /// order from run to run). Triggers are skipped unless <paramref name="includeTriggers"/>.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        OverlapSphere(center, radius, overlapResults, layerMask, includeTriggers);
        if (overlapResults.Count == 0) return [];
        var array = overlapResults.ToArray();
        overlapResults.Clear();
        return array;
    }

    /// <summary>As the other overload, into <paramref name="results"/> (cleared first) without making garbage; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a sphere's radius is a number of at least 0");
        results.Clear();
        Flush();
        if (world == null) return 0;
        var r = Collider.Positive(radius);
        var c = center.ToJitter();
        var extent = new JVector(r, r, r);
        var box = new JBoundingBox(c - extent, c + extent);
        var sphere = new SupportPrimitives.Sphere(r);
        queryMask = layerMask;
        queryTriggers = includeTriggers;

        if (CandidateCount(layerMask) <= DirectQueryLimit)
        {
            for (int layer = 0; layer < Layers.Count; layer++)
            {
                if ((layerMask & (1 << layer)) == 0) continue;
                foreach (var collider in byLayer[layer])
                {
                    if (!includeTriggers && collider.trigger) continue;
                    var shape = collider.shape!;
                    var bounds = shape.WorldBoundingBox;
                    if (!JBoundingBox.Disjoint(in bounds, in box) && Overlaps(in sphere, shape, c)) results.Add(collider);
                }
            }
        }
        else
        {
            candidates.Clear();
            var sink = new MaskSink(this, candidates);
            world.DynamicTree.Query(ref sink, in box);
            foreach (var proxy in candidates)
            {
                var shape = (RigidBodyShape)proxy;
                if (Overlaps(in sphere, shape, c)) results.Add(((IColliderShape)proxy).Owner);
            }
            candidates.Clear();
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.sequence.CompareTo(b.sequence));
        return results.Count;
    }

    static bool Overlaps(in SupportPrimitives.Sphere sphere, RigidBodyShape shape, JVector center)
    {
        var jb = shape.RigidBody;
        var orientation = jb.Orientation;
        var position = jb.Position - center;
        return NarrowPhase.Overlap(in sphere, in shape, in orientation, in position);
    }

    int CandidateCount(int mask)
    {
        if (mask == AllLayers) return ColliderCount;
        int count = 0;
        for (int layer = 0; layer < Layers.Count; layer++)
            if ((mask & (1 << layer)) != 0) count += byLayer[layer].Count;
        return count;
    }

    bool Accepts(Collider c) => (queryMask & (1 << c.layer)) != 0 && (queryTriggers || !c.trigger);

    bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Owner);

    // A ray that starts inside a shape hits it at distance 0: skip that one and look further.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>Keeps the broad-phase candidates that the query's mask and trigger choice accept.</summary>
    struct MaskSink(PhysicsWorld owner, List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item)
        {
            if (item is IColliderShape shape && owner.Accepts(shape.Owner)) into.Add(item);
        }
    }
}
