using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bulwark.Platform.Physics;

/// <summary>A box aligned with the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Edge lengths in local units, each from 0 to 1,000,000. Default (1, 1, 1). Scaled by the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            CheckSize(value.X, "size");
            CheckSize(value.Y, "size");
            CheckSize(value.Z, "size");
            size = value;
            GeometryChanged();
        }
    }

    JVector Scaled(Vector3 s) => new(Positive(size.X * s.X), Positive(size.Y * s.Y), Positive(size.Z * s.Z));

    internal override RigidBodyShape CreatePrimitive(Vector3 worldScale) => new ColliderBoxShape(this, Scaled(worldScale));

    internal override bool ResizePrimitive(RigidBodyShape shape, Vector3 worldScale)
    {
        var box = (BoxShape)shape;
        var wanted = Scaled(worldScale);
        if (box.Size == wanted) return false;
        box.Size = wanted;
        return true;
    }
}
