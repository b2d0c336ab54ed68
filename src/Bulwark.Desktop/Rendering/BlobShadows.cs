using System.Numerics;
using Raylib_cs;
using GameColor = Bulwark.Platform.Rendering.Color;
using GameMesh = Bulwark.Platform.Rendering.Mesh;
using RayMaterial = Raylib_cs.Material;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The frame's blob shadows: a soft dark disc on the ground under each object that casts one, all of them written as
/// flat squares into streamed meshes and drawn blended in one call (one more for each further 16,384 discs), rather
/// than one instance each.
/// </summary>
internal sealed unsafe class BlobShadows : IDisposable
{
    static readonly GameColor Color = new(0.08f, 0.1f, 0.16f);

    /// <summary>The square every disc is drawn on, one unit wide, lying flat and facing up.</summary>
    static readonly GameMesh Square = GameMesh.Plane(1f, 1f);

    readonly Shader shader;
    readonly ushort[] triangles;
    readonly List<StreamedMesh> meshes = [];
    (Vector3 At, float Width, float Opacity)[] discs = new (Vector3, float, float)[64];

    /// <summary>The material the discs are drawn with.</summary>
    public RayMaterial Material;

    public BlobShadows()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException(Shaders.NotCompiled);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(Color);
        triangles = StreamedMesh.TrianglesOfCopies(Square, DiscsPerMesh);
    }

    /// <summary>Discs one streamed mesh holds.</summary>
    public static int DiscsPerMesh => StreamedMesh.MaxVertices / Square.VertexCount;

    /// <summary>Discs this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A disc centred on <paramref name="at"/>, <paramref name="width"/> across, of <paramref name="opacity"/> at its middle.</summary>
    public void Add(Vector3 at, float width, float opacity)
    {
        if (Count == discs.Length) Array.Resize(ref discs, discs.Length * 2);
        discs[Count++] = (at, width, opacity);
    }

    /// <summary>Draws this frame's discs, blended, in the mode the caller has set; returns the draw calls made.</summary>
    public int Draw()
    {
        int draws = 0;
        var corners = Square.Vertices;
        var uvs = Square.Uvs;
        int perDisc = corners.Count;
        for (int start = 0, m = 0; start < Count; start += DiscsPerMesh, m++)
        {
            if (m == meshes.Count)
            {
                // Every disc's square has the same texture coordinates: they are written once, when the mesh is made.
                var made = new StreamedMesh(DiscsPerMesh * perDisc, triangles, texCoords: true, texCoords2: true);
                var texCoords = made.TexCoords;
                for (int i = 0; i < texCoords.Length; i++) texCoords[i] = uvs[i % perDisc];
                meshes.Add(made);
            }
            var mesh = meshes[m];
            int count = Math.Min(DiscsPerMesh, Count - start);
            var positions = mesh.Positions;
            var opacities = mesh.TexCoords2;
            for (int d = 0; d < count; d++)
            {
                var (at, width, opacity) = discs[start + d];
                for (int v = 0; v < perDisc; v++)
                {
                    int i = d * perDisc + v;
                    positions[i] = at + corners[v] * new Vector3(width, 1f, width);
                    opacities[i] = new Vector2(opacity, 0f);
                }
            }
            mesh.Draw(count * perDisc, count * Square.TriangleCount, Material);
            draws++;
        }
        return draws;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) mesh.Dispose();
        meshes.Clear();
        Raylib.UnloadShader(shader);
    }
}
