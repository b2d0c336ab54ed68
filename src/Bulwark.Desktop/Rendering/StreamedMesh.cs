using System.Numerics;
using Raylib_cs;
using GameMesh = Bulwark.Platform.Rendering.Mesh;
using RayMaterial = Raylib_cs.Material;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// A GPU mesh whose triangles are fixed when it is made and whose vertices are written again every frame: room for
/// <see cref="Capacity"/> vertices, of which a frame fills the first few and draws the triangles that use them. The
/// attributes it was made with are the ones its shader reads; the others stay at Raylib's defaults.
/// </summary>
internal sealed unsafe class StreamedMesh : IDisposable
{
    /// <summary>The most vertices one mesh can index with Raylib's 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    Raylib_cs.Mesh mesh;

    /// <summary>
    /// A mesh of <paramref name="capacity"/> vertices drawn as <paramref name="triangles"/> (three indices each,
    /// already in Raylib's winding), with normals, colours, both texture coordinates and tangents where asked for.
    /// </summary>
    public StreamedMesh(int capacity, ReadOnlySpan<ushort> triangles, bool normals = false, bool colors = false, bool texCoords = false, bool texCoords2 = false, bool tangents = false)
    {
        if (capacity is <= 0 or > MaxVertices) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"a streamed mesh holds 1 to {MaxVertices} vertices");
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles come in threes of indices", nameof(triangles));
        Capacity = capacity;
        mesh = new Raylib_cs.Mesh(capacity, triangles.Length / 3);
        mesh.AllocVertices();
        if (normals) mesh.AllocNormals();
        if (colors) mesh.AllocColors();
        if (texCoords) mesh.AllocTexCoords();
        if (texCoords2) mesh.AllocTexCoords2();
        if (tangents) mesh.AllocTangents();
        mesh.AllocIndices();
        triangles.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, true);
    }

    /// <summary>
    /// The triangles of <paramref name="copies"/> copies of <paramref name="mesh"/> laid one after another, each copy's
    /// corners following the last's, in Raylib's winding: what a streamed mesh of many copies is made with.
    /// </summary>
    public static ushort[] TrianglesOfCopies(GameMesh mesh, int copies)
    {
        if ((long)copies * mesh.VertexCount > MaxVertices) throw new ArgumentOutOfRangeException(nameof(copies), $"{copies} copies of {mesh} need more than {MaxVertices} vertices");
        var t = mesh.Triangles;
        var triangles = new ushort[copies * t.Count];
        for (int copy = 0, at = 0; copy < copies; copy++)
        {
            int first = copy * mesh.VertexCount;
            for (int i = 0; i < t.Count; i += 3)
            {
                var (a, b, c) = RaylibConvert.TriangleForRaylib(t[i], t[i + 1], t[i + 2]);
                triangles[at++] = (ushort)(first + a);
                triangles[at++] = (ushort)(first + b);
                triangles[at++] = (ushort)(first + c);
            }
        }
        return triangles;
    }

    /// <summary>The vertices this mesh has room for.</summary>
    public int Capacity { get; }

    public Span<Vector3> Positions => mesh.VerticesAs<Vector3>();

    public Span<Vector3> Normals => mesh.NormalsAs<Vector3>();

    public Span<Raylib_cs.Color> Colors => mesh.ColorsAs<Raylib_cs.Color>();

    public Span<Vector2> TexCoords => mesh.TexCoordsAs<Vector2>();

    public Span<Vector2> TexCoords2 => mesh.TexCoords2As<Vector2>();

    public Span<Vector4> Tangents => mesh.TangentsAs<Vector4>();

    /// <summary>
    /// Sends the first <paramref name="vertices"/> vertices to the GPU and draws the first <paramref name="triangles"/>
    /// triangles with <paramref name="material"/>, the vertices standing where they are in the world.
    /// </summary>
    public void Draw(int vertices, int triangles, RayMaterial material)
    {
        if (vertices <= 0 || triangles <= 0) return;
        if (vertices > Capacity || triangles > mesh.TriangleCount) throw new ArgumentOutOfRangeException(nameof(vertices), $"{vertices} vertices and {triangles} triangles do not fit a mesh of {Capacity} and {mesh.TriangleCount}");
        Send(Raylib_cs.Mesh.VboIdIndexVertices, mesh.Vertices, vertices * sizeof(Vector3));
        if (mesh.Normals != null) Send(Raylib_cs.Mesh.VboIdIndexNormals, mesh.Normals, vertices * sizeof(Vector3));
        if (mesh.Colors != null) Send(Raylib_cs.Mesh.VboIdIndexColors, mesh.Colors, vertices * 4);
        if (mesh.TexCoords != null) Send(Raylib_cs.Mesh.VboIdIndexTexCoords, mesh.TexCoords, vertices * sizeof(Vector2));
        if (mesh.TexCoords2 != null) Send(Raylib_cs.Mesh.VboIdIndexTexCoords2, mesh.TexCoords2, vertices * sizeof(Vector2));
        if (mesh.Tangents != null) Send(Raylib_cs.Mesh.VboIdIndexTangents, mesh.Tangents, vertices * sizeof(Vector4));
        var part = mesh;
        part.TriangleCount = triangles;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
    }

    void Send(int buffer, void* data, int bytes) => Raylib.UpdateMeshBuffer(mesh, buffer, data, bytes, 0);

    public void Dispose()
    {
        if (mesh.VaoId == 0 && mesh.Vertices == null) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
    }
}
