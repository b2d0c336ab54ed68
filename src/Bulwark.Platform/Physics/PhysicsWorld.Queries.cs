using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bulwark.Platform.Physics;

// Ray casts and sphere overlaps against the poses of the last step.
public sealed partial class PhysicsWorld
{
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
        var dir = direction / length;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToNumerics(), lambda, shape.Owner);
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
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        var sphere = new SupportPrimitives.Sphere(r);
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape owned || !Accepts(owned.Owner)) continue;
            var shape = (RigidBodyShape)proxy;
            var jb = shape.RigidBody;
            var orientation = jb.Orientation;
            var position = jb.Position - c;
            if (NarrowPhase.Overlap(in sphere, in shape, in orientation, in position)) results.Add(owned.Owner);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(static (a, b) => a.sequence.CompareTo(b.sequence));
        return results.Count;
    }

    bool Accepts(Collider c) => (queryMask & (1 << c.SceneObject.Layer)) != 0 && (queryTriggers || !c.IsTrigger) && c.physicsState == PhysicsState.Live;

    bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Owner);

    // A ray that starts inside a shape hits it at distance 0: skip that one and look further.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
