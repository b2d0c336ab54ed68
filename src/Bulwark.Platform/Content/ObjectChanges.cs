using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// What an object entry or an override may set on an object: its tag, layer, local pose and activity. A value left
/// null keeps what the object has (a new object's defaults, or what its template gave it).
/// </summary>
internal abstract class ObjectChanges
{
    public string? Tag { get; init; }

    public int? Layer { get; init; }

    public bool? Active { get; init; }

    public Vector3? Position { get; init; }

    public Quaternion? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    /// <summary>
    /// Sets the tag, layer and local pose given. Activity is not set here: callers set it last, once the object is
    /// complete.
    /// </summary>
    public void ApplyTo(SceneObject obj)
    {
        if (Tag != null) obj.Tag = Tag;
        if (Layer is { } layer) obj.Layer = layer;
        var t = obj.Transform;
        if (Position is { } position) t.LocalPosition = position;
        if (Rotation is { } rotation) t.LocalRotation = rotation;
        if (Scale is { } scale) t.LocalScale = scale;
    }
}
