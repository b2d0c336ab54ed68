using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>The primitive a renderer draws when a content file names one instead of giving a mesh.</summary>
public enum PrimitiveShape
{
    None,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Wedge,
}

/// <summary>How detailed a character rig's parts are: few triangles for crowds, rounder ones for the hero.</summary>
public enum RigDetail
{
    None,
    Low,
    Smooth,
}

/// <summary>
/// Primitive meshes and rig part sets made once per engine, so every renderer that names the same primitive and size
/// draws the same mesh and a crowd is drawn in a few instanced calls.
/// </summary>
internal sealed class SharedMeshes
{
    readonly Dictionary<(PrimitiveShape, Vector3), Mesh> primitives = [];
    readonly Dictionary<RigLayout.Key, RigLayout> layouts = [];
    RigMeshes? low;
    RigMeshes? smooth;

    /// <summary>
    /// The mesh of a primitive whose bounding size is <paramref name="size"/>: a box or wedge of that size; a sphere of
    /// diameter x; a capsule, cylinder or cone of diameter x and height y; a plane of width x and depth z.
    /// </summary>
    public Mesh Primitive(PrimitiveShape shape, Vector3 size)
    {
        if (primitives.TryGetValue((shape, size), out var mesh)) return mesh;
        mesh = shape switch
        {
            PrimitiveShape.Box => Mesh.Box(size),
            PrimitiveShape.Sphere => Mesh.Sphere(size.X / 2f, 12, 8),
            PrimitiveShape.Capsule => Mesh.Capsule(size.X / 2f, size.Y, 10, 3),
            PrimitiveShape.Cylinder => Mesh.Cylinder(size.X / 2f, size.Y, 16),
            PrimitiveShape.Cone => Mesh.Cone(size.X / 2f, size.Y, 16),
            PrimitiveShape.Plane => Mesh.Plane(size.X, size.Z, Math.Clamp((int)(size.X / 10f), 1, 32), Math.Clamp((int)(size.Z / 10f), 1, 32)),
            PrimitiveShape.Wedge => Mesh.Wedge(size),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no primitive to make"),
        };
        primitives[(shape, size)] = mesh;
        return mesh;
    }

    /// <summary>The one layout of every rig made of these parts (their meshes, offsets and materials).</summary>
    public RigLayout Layout(IReadOnlyList<RigPart> parts)
    {
        var key = new RigLayout.Key(parts);
        if (!layouts.TryGetValue(key, out var layout)) layouts[key] = layout = RigLayout.Of(parts);
        return layout;
    }

    public RigMeshes Rig(RigDetail detail) => detail == RigDetail.Smooth ? smooth ??= RigMeshes.Smooth() : low ??= RigMeshes.Low();
}
