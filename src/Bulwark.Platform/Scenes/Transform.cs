using System.Numerics;

namespace Bulwark.Platform.Scenes;

/// <summary>Whether a rotation is about the object's own axes or the world's.</summary>
public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with world values derived on demand and
/// cached until the object or an ancestor moves.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = [];

    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>
    /// True once this transform or an ancestor is written; the physics clears it after it has read the pose, so that
    /// writes made by game code move a body at the next step.
    /// </summary>
    /// <remarks>
    /// Kept as stamps rather than flags pushed down the tree: a write stamps only the transform written, and the
    /// question looks up the (short) chain of ancestors. Turning an enemy's puppet every step then costs one stamp, not
    /// a walk over its whole rig.
    /// </remarks>
    public bool ChangedSinceSync
    {
        get
        {
            for (var t = this; t != null; t = t.parent)
                if (t.writeStamp > syncStamp) return true;
            return false;
        }
        set
        {
            if (value) writeStamp = NextStamp();
            else syncStamp = NextStamp();
        }
    }

    /// <summary>Stamps come from the engine's own counter: its transforms are written and read on its one thread.</summary>
    long NextStamp() => SceneObject.Engine.Objects.NextPoseStamp();

    long writeStamp;
    long syncStamp;

    /// <summary>The parent, or null for a root object.</summary>
    public Transform? Parent => parent;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (or this transform).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the local scales up the tree (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.ParentChanged();
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Rotates by Euler angles in degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, given in own or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * Rotations.AngleAxis(degrees, axis);
        else Rotation = Rotations.AngleAxis(degrees, axis) * Rotation;
    }

    /// <summary>Turns and moves this transform about a world point and world axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the forward axis towards <paramref name="target"/> with the given up.</summary>
    public void LookAt(Vector3 target, Vector3 up) => Rotation = Rotations.LookRotation(target - Position, up);

    /// <summary>Turns the forward axis towards <paramref name="target"/> with world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Local point to world point (scale, rotation, position of the whole chain).</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(v.X, worldScale.X), Div(v.Y, worldScale.Y), Div(v.Z, worldScale.Z));
    }

    /// <summary>The first child with that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>True when this transform is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// The world pose (position, rotation and lossy scale) worked out as <see cref="Position"/>, <see cref="Rotation"/>
    /// and <see cref="LossyScale"/> would give it, but without keeping what it works out: it only reads the tree, so
    /// several threads may call it at once as long as nothing changes a transform meanwhile. A stale transform stays
    /// stale, and is worked out again here each time (a renderer posing its characters on worker threads).
    /// </summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale) ReadWorldPose()
    {
        if (!worldDirty) return (worldPosition, worldRotation, worldScale);
        if (parent == null) return (localPosition, localRotation, localScale);
        var (position, rotation, scale) = parent.ReadWorldPose();
        return UnderParent(position, rotation, scale);
    }

    /// <summary>This transform's world pose under a parent whose world pose is <paramref name="position"/>, <paramref name="rotation"/> and <paramref name="scale"/>.</summary>
    (Vector3 Position, Quaternion Rotation, Vector3 Scale) UnderParent(Vector3 position, Quaternion rotation, Vector3 scale) =>
        (position + Vector3.Transform(localPosition * scale, rotation), Quaternion.Normalize(rotation * localRotation), scale * localScale);

    /// <summary>The local-to-world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    /// <summary>
    /// Sets the world pose written back by the physics, in one pass over the subtree, without marking this transform as
    /// changed by game code.
    /// </summary>
    internal void SetPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (parent == null)
        {
            localPosition = position;
            localRotation = q;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
        }
        // The physics moves the whole subtree rigidly: children keep their pose relative to the body, so only their
        // cached world values go stale; their changed-by-game-code flags stay as they were.
        MarkWorldDirty();
        ChangedSinceSync = false;
    }

    internal void DetachFromParentForRemoval()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    void MarkDirty()
    {
        writeStamp = NextStamp();
        MarkWorldDirty();
    }

    /// <remarks>
    /// A stale transform has only stale descendants (a transform is refreshed after its parent, and made stale with
    /// all of its subtree), so the walk stops at one that is stale already: a body whose rig nobody has read since
    /// the last step costs one check.
    /// </remarks>
    void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkWorldDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            (worldPosition, worldRotation, worldScale) = UnderParent(parent.worldPosition, parent.worldRotation, parent.worldScale);
        }
        worldDirty = false;
    }
}
