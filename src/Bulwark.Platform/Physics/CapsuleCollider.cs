using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bulwark.Platform.Physics;

/// <summary>
/// A capsule along the object's local y axis: a cylinder with a half sphere at each end. <see cref="Height"/> counts
/// both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

    /// <summary>Radius in local units, from 0 to 1,000,000. Default 0.5. Scaled by the larger of the object's x and z scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = CheckSize(value, "radius");
            GeometryChanged();
        }
    }

    /// <summary>Full height including both caps, in local units, from 0 to 1,000,000. Default 2. Scaled by the object's y scale.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = CheckSize(value, "height");
            GeometryChanged();
        }
    }

    (float Radius, float Length) Size(Vector3 s)
    {
        var r = Positive(radius * MathF.Max(s.X, s.Z));
        var length = Math.Clamp(height * s.Y - 2f * r, 0f, MaximumSize);
        return (r, length);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 worldScale)
    {
        var (r, length) = Size(worldScale);
        return new ColliderCapsuleShape(this, r, length);
    }

    internal override bool ResizePrimitive(RigidBodyShape shape, Vector3 worldScale)
    {
        var capsule = (CapsuleShape)shape;
        var (r, length) = Size(worldScale);
        if (capsule.Radius == r && capsule.Length == length) return false;
        capsule.Radius = r;
        capsule.Length = length;
        return true;
    }
}
