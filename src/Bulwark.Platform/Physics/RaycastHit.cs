using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
/// <param name="Point">The hit point in world space.</param>
/// <param name="Normal">The surface normal at the hit point, pointing out of the collider.</param>
/// <param name="Distance">Distance from the ray's origin to the point, in world units.</param>
/// <param name="Collider">The collider that was hit.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The body the hit collider belongs to, or null for a static collider.</summary>
    public RigidBody? Body => Collider?.AttachedBody;

    /// <summary>The hit body's transform, or the collider's when it is static.</summary>
    public Transform Transform => Body?.Transform ?? Collider.Transform;
}
