using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>One mesh of a composition, placed by a matrix and optionally tinted.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
{
    /// <summary>A part moved to <paramref name="position"/>, turned by <paramref name="rotation"/> and scaled by <paramref name="scale"/>.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null)
        => new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>A part moved to <paramref name="position"/>.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Color? tint = null)
        => new(mesh, Matrix4x4.CreateTranslation(position), tint);
}

/// <summary>
/// Triangles to draw: positions, normals, texture coordinates, vertex colours (white by default) and indices, three per
/// triangle. Front faces wind clockwise when seen from outside (the cross product of (b − a) and (c − a) points out of
/// the surface). A mesh is not changed after it is made, so any number of renderers and templates can share it, and
/// renderers that share a mesh and a material are drawn in one instanced call.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[]? colors, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || colors != null && colors.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': every vertex needs one normal, one texture coordinate and, when given, one colour");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': {triangles.Length} indices do not make whole triangles");
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} is outside its {vertices.Length} vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Triangles = triangles;
        if (vertices.Length > 0)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            BoundsMin = min;
            BoundsMax = max;
            var center = (min + max) / 2f;
            float r = 0f;
            foreach (var v in vertices) r = MathF.Max(r, Vector3.Distance(v, center));
            BoundingCenter = center;
            BoundingRadius = r;
        }
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; }

    /// <summary>
    /// A version of this mesh of fewer vertices and triangles that looks the same when small on the screen (a character
    /// far away), or null when there is none. Rigs draw their parts' distant meshes when the character is small, and a
    /// distant mesh's own distant mesh when it is smaller still.
    /// </summary>
    public Mesh? Distant { get; private init; }

    /// <summary>This mesh with <paramref name="distant"/> as its version for far away (the vertices are shared, not copied).</summary>
    public Mesh WithDistant(Mesh distant)
    {
        ArgumentNullException.ThrowIfNull(distant);
        return new Mesh(this) { Distant = distant };
    }

    Mesh(Mesh other)
    {
        Name = other.Name;
        Vertices = other.Vertices;
        Normals = other.Normals;
        Uvs = other.Uvs;
        Colors = other.Colors;
        Triangles = other.Triangles;
        BoundsMin = other.BoundsMin;
        BoundsMax = other.BoundsMax;
        BoundingCenter = other.BoundingCenter;
        BoundingRadius = other.BoundingRadius;
    }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    public IReadOnlyList<Vector2> Uvs { get; }

    /// <summary>Per-vertex colours that multiply the material colour, or null for white.</summary>
    public IReadOnlyList<Color>? Colors { get; }

    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Triangles { get; }

    public int VertexCount => Vertices.Count;

    public int TriangleCount => Triangles.Count / 3;

    /// <summary>Corner of the axis-aligned bounds with the smallest coordinates.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Corner of the axis-aligned bounds with the largest coordinates.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Centre of a sphere that holds every vertex.</summary>
    public Vector3 BoundingCenter { get; }

    /// <summary>Radius of that sphere.</summary>
    public float BoundingRadius { get; }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    /// <summary>
    /// One mesh made of several, each moved by its matrix (normals follow the matrix's rotation and scale) and, when
    /// given, tinted through its vertex colours.
    /// </summary>
    public static Mesh Combine(string name, params IReadOnlyList<MeshPart> parts)
    {
        var b = new MeshBuilder(name);
        bool anyColor = parts.Any(p => p.Tint != null || p.Mesh.Colors != null);
        foreach (var part in parts)
        {
            Matrix4x4.Invert(part.Transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int start = b.VertexCount;
            var m = part.Mesh;
            for (int i = 0; i < m.VertexCount; i++)
            {
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                var color = m.Colors?[i] ?? Color.White;
                if (part.Tint is { } tint) color *= tint;
                b.Vertex(Vector3.Transform(m.Vertices[i], part.Transform), n.LengthSquared() > 0f ? Vector3.Normalize(n) : n, m.Uvs[i], anyColor ? color : null);
            }
            // A mirroring matrix turns the winding inside out: keep the front faces outside.
            bool mirrored = part.Transform.GetDeterminant() < 0f;
            for (int i = 0; i < m.Triangles.Count; i += 3)
            {
                if (mirrored) b.Triangle(start + m.Triangles[i], start + m.Triangles[i + 2], start + m.Triangles[i + 1]);
                else b.Triangle(start + m.Triangles[i], start + m.Triangles[i + 1], start + m.Triangles[i + 2]);
            }
        }
        return b.Build();
    }

    // ---- Primitives, centred on the origin ----

    /// <summary>A box of <paramref name="size"/> (default 1 × 1 × 1) with flat faces: 12 triangles.</summary>
    public static Mesh Box(Vector3? size = null) => Primitives.Box(size ?? Vector3.One);

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) => Primitives.Sphere(radius, segments, rings);

    /// <summary>An upright capsule of total <paramref name="height"/> (caps included), like the character's collider.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 4) => Primitives.Capsule(radius, height, segments, capRings);

    /// <summary>An upright cylinder with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16) => Primitives.Cylinder(radius, height, segments);

    /// <summary>An upright cone, its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) => Primitives.Cone(radius, height, segments);

    /// <summary>A flat rectangle facing up (+y), <paramref name="width"/> along x and <paramref name="depth"/> along z, split into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1) => Primitives.Plane(width, depth, cellsX, cellsZ);

    /// <summary>
    /// An upright three-sided prism in a box of <paramref name="size"/> (default 1 × 1 × 1): a flat side at −z, an edge at
    /// +z, flat ends at ±y; 8 triangles, or 6 without its <paramref name="ends"/> (for limbs too thin on the screen for
    /// their ends to show).
    /// </summary>
    public static Mesh Prism(Vector3? size = null, bool ends = true) => Primitives.Prism(size ?? Vector3.One, ends);

    /// <summary>A ramp in a box of <paramref name="size"/>: flat bottom, upright back at +z, sloping from the front bottom edge to the back top edge.</summary>
    public static Mesh Wedge(Vector3? size = null) => Primitives.Wedge(size ?? Vector3.One);
}
