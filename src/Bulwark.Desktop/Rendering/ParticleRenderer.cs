using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Rendering;
using Raylib_cs;
using GameMesh = Bulwark.Platform.Rendering.Mesh;
using RayMaterial = Raylib_cs.Material;
using RayMesh = Raylib_cs.Mesh;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// Draws the live particles of the scene's particle systems, one instanced call per mesh and kind: billboards as flat
/// squares facing the camera, quads, cubes and spheres lit by the scene's light, every particle in its own colour.
/// Runs after the scene's solid and translucent passes, inside its 3D mode: opaque particles write depth like any solid,
/// then the translucent ones blend from the farthest to the nearest without writing it.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    // The fragment shader's styles (see ParticleShaders.Fragment).
    const int SolidStyle = 0, FlatStyle = 1, ThinStyle = 3;

    readonly Shader shader;
    RayMaterial material;
    readonly RayMesh[] meshes;
    readonly LightUniforms light;
    readonly int locStyle;
    readonly ParticleBatches batches = new();
    readonly ParticleMesh[] order = Enum.GetValues<ParticleMesh>();

    public ParticleRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(ParticleShaders.Vertex, ParticleShaders.Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("the particle shader did not compile on this graphics driver");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        light = LightUniforms.Find(shader);
        locStyle = Raylib.GetShaderLocation(shader, "style");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        meshes = new RayMesh[order.Length];
        foreach (var kind in order) meshes[(int)kind] = GpuMeshes.Upload(MeshOf(kind));
    }

    /// <summary>The particles of the last frame, for the bench and the tests.</summary>
    public ParticleBatches LastBatches => batches;

    /// <summary>The mesh a particle of <paramref name="kind"/> is drawn with, one unit across.</summary>
    public static GameMesh MeshOf(ParticleMesh kind) => kind switch
    {
        // Two-sided, so that a tumbling piece of confetti is seen from both faces and lit on the side the sun is on.
        ParticleMesh.Billboard or ParticleMesh.Quad => TwoSidedSquare(),
        ParticleMesh.Cube => GameMesh.Box(Vector3.One),
        ParticleMesh.Sphere => GameMesh.Sphere(0.5f, 10, 6),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no particle mesh"),
    };

    static GameMesh TwoSidedSquare()
    {
        var b = new MeshBuilder("Particle Square");
        var a = new Vector3(-0.5f, -0.5f, 0f);
        var c = new Vector3(0.5f, -0.5f, 0f);
        var d = new Vector3(0.5f, 0.5f, 0f);
        var e = new Vector3(-0.5f, 0.5f, 0f);
        b.Quad(a, c, d, e, Vector3.UnitZ);
        b.Quad(a, c, d, e, -Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>Draws this frame's particles of <paramref name="engine"/>'s scene through <paramref name="camera"/>.</summary>
    public void Draw(Engine engine, Camera camera)
    {
        var t = camera.Transform;
        batches.Collect(engine.Objects.AllComponents, t.Position, t.Right, t.Up, t.Forward);
        if (batches.Count == 0) return;
        light.Apply(shader, SceneLight.Of(RenderWorld.Of(engine), camera), t.Position);

        foreach (var kind in order) DrawInstances(kind, batches.OpaqueOf(kind));

        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        // Meshes far to near by their nearest particle, each mesh's particles already far to near.
        Span<ParticleMesh> byDistance = stackalloc ParticleMesh[order.Length];
        order.CopyTo(byDistance);
        for (int i = 1; i < byDistance.Length; i++)
            for (int j = i; j > 0 && batches.TranslucentOf(byDistance[j]).NearestSquared > batches.TranslucentOf(byDistance[j - 1]).NearestSquared; j--)
                (byDistance[j], byDistance[j - 1]) = (byDistance[j - 1], byDistance[j]);
        foreach (var kind in byDistance) DrawInstances(kind, batches.TranslucentOf(kind));
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    void DrawInstances(ParticleMesh kind, ParticleInstances instances)
    {
        if (instances.Count == 0) return;
        // Billboards are flat colour, like a sprite; quads are thin pieces lit on either face; cubes and spheres are solids.
        int style = kind switch
        {
            ParticleMesh.Billboard => FlatStyle,
            ParticleMesh.Quad => ThinStyle,
            _ => SolidStyle,
        };
        Raylib.SetShaderValue(shader, locStyle, style, ShaderUniformDataType.Int);
        Raylib.DrawMeshInstanced(meshes[(int)kind], material, instances.Transforms, instances.Count);
    }


    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
    }
}
