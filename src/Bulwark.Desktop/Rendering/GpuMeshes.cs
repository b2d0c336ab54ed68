using System.Numerics;
using Raylib_cs;
using GameMesh = Bulwark.Platform.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The game's meshes uploaded to the GPU, one upload per mesh. A mesh not drawn for a while (its scene is gone) is
/// unloaded.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    const long UnusedFrames = 600;
    readonly Dictionary<GameMesh, (Mesh Gpu, long LastUsed)> meshes = new(ReferenceEqualityComparer.Instance);
    long frame;

    /// <summary>Starts a frame; meshes unused for long are unloaded now and then.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        // A dictionary may lose entries while it is enumerated.
        foreach (var (mesh, entry) in meshes)
        {
            if (frame - entry.LastUsed <= UnusedFrames) continue;
            Raylib.UnloadMesh(entry.Gpu);
            meshes.Remove(mesh);
        }
    }

    public Mesh Get(GameMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry))
        {
            meshes[mesh] = (entry.Gpu, frame);
            return entry.Gpu;
        }
        var gpu = Upload(mesh);
        meshes[mesh] = (gpu, frame);
        return gpu;
    }

    /// <summary>Copies a mesh into Raylib's buffers and uploads it.</summary>
    public static Mesh Upload(GameMesh mesh)
    {
        if (mesh.VertexCount > ushort.MaxValue) throw new InvalidOperationException($"{mesh} has more vertices than one draw can index ({ushort.MaxValue})");
        var gpu = new Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var vertices = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices[i] = mesh.Vertices[i];
            normals[i] = mesh.Normals[i];
            uvs[i] = mesh.Uvs[i];
        }
        if (mesh.Colors is { } colors)
        {
            gpu.AllocColors();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < mesh.VertexCount; i++) c[i] = RaylibConvert.ToRaylib(colors[i]);
        }
        var indices = gpu.IndicesAs<ushort>();
        for (int i = 0; i < mesh.Triangles.Count; i += 3)
        {
            var (a, b, c) = RaylibConvert.TriangleForRaylib(mesh.Triangles[i], mesh.Triangles[i + 1], mesh.Triangles[i + 2]);
            indices[i] = (ushort)a;
            indices[i + 1] = (ushort)b;
            indices[i + 2] = (ushort)c;
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in meshes) Raylib.UnloadMesh(entry.Gpu);
        meshes.Clear();
    }
}
