/*
 * Backs the collider with a Jitter sphere; creating and resizing both take the radius from the
 * same scaling, so they agree for a given world scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bulwark.Platform.Physics;

/// <summary>A sphere.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in local units, from 0 to 1,000,000. Default 0.5. Scaled by the largest of the object's scales.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, "radius");
            GeometryChanged();
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 0.5 × 3 = 1.5 before Positive.
    /// </summary>
    float Scaled(Vector3 s) => Positive(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));

    internal override RigidBodyShape CreatePrimitive(Vector3 worldScale) => new ColliderSphereShape(this, Scaled(worldScale));

    internal override bool ResizePrimitive(RigidBodyShape shape, Vector3 worldScale)
    {
        var sphere = (SphereShape)shape;
        var r = Scaled(worldScale);
        // An exactly equal radius leaves the shape untouched and reports no change.
        if (sphere.Radius == r) return false;
        sphere.Radius = r;
        return true;
    }
}
