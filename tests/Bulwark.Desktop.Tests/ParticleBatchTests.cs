using System.Numerics;
using Bulwark.Desktop.Rendering;
using Bulwark.Game;
using Bulwark.Game.Examples;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// How the particle pass turns particle systems into instances, without a window: one instance per visible particle,
/// its place, turn, size and colour in its matrix, translucent ones apart and far to near, and nothing allocated once
/// the lists have grown.
/// </summary>
public sealed class ParticleBatchTests : IDisposable
{
    readonly Engine engine = new(new EngineOptions());
    readonly ParticleBatches batches = new();
    Vector3 eye = new(0f, 2f, -10f);
    Quaternion look = Quaternion.Identity;

    public ParticleBatchTests()
    {
        engine.Scenes.List.Add("Empty", _ => { });
        new HeadlessHost(engine).Start("Empty").Step();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>A system at <paramref name="at"/> whose particles are born still, where it stands, in <paramref name="color"/>.</summary>
    ParticleSystem System(Vector3 at, ParticleMesh mesh, Color color, float size = 0.4f, float angle = 0f)
    {
        ParticleSystem system;
        using (engine.Objects.Batch())
        {
            var o = engine.Objects.Create("Effect");
            o.Transform.Position = at;
            system = o.AddComponent<ParticleSystem>();
            system.playOnAwake = false;
            system.settings = new ParticleSettings
            {
                startLifetime = new FloatRange(10f, 10f),
                startSpeed = new FloatRange(0f, 0f),
                startSize = new FloatRange(size, size),
                startRotation = new FloatRange(angle, angle),
                startColor = new ColorRange { min = color, max = color },
                radius = 0f,
                mesh = mesh,
            };
        }
        return system;
    }

    ParticleBatches Collect()
    {
        batches.Collect(engine.Objects.AllComponents, eye, Vector3.Transform(Vector3.UnitX, look), Vector3.Transform(Vector3.UnitY, look), Vector3.Transform(Vector3.UnitZ, look));
        return batches;
    }

    /// <summary>Column <paramref name="c"/> of a matrix in Raylib's form: a basis vector of the instance.</summary>
    static Vector3 Column(in Matrix4x4 m, int c) => c switch
    {
        0 => new Vector3(m.M11, m.M21, m.M31),
        1 => new Vector3(m.M12, m.M22, m.M32),
        2 => new Vector3(m.M13, m.M23, m.M33),
        _ => new Vector3(m.M14, m.M24, m.M34),
    };

    static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(ParticleMesh.Quad)]
    [InlineData(ParticleMesh.Cube)]
    [InlineData(ParticleMesh.Sphere)]
    public void ASolidParticle_IsOneInstance_PlacedTurnedAndSizedLikeIt_WithItsColourInTheMatrix(ParticleMesh mesh)
    {
        var purple = Color.FromHex("#9B5DE5");
        var system = System(new Vector3(1f, 2f, 3f), mesh, purple, size: 0.4f, angle: 70f);
        system.Emit(3);

        var list = Collect().OpaqueOf(mesh);
        Assert.Equal(3, list.Count);
        Assert.Equal(3, batches.Count);
        foreach (var other in Enum.GetValues<ParticleMesh>())
        {
            Assert.Equal(0, batches.TranslucentOf(other).Count);
            if (other != mesh) Assert.Equal(0, batches.OpaqueOf(other).Count);
        }
        for (int i = 0; i < 3; i++)
        {
            var m = list.Transforms[i];
            var turn = system.Rotations[i];
            Near(system.Positions[i], Column(m, 3), "place");
            Near(Vector3.Transform(Vector3.UnitX, turn) * 0.4f, Column(m, 0), "x axis");
            Near(Vector3.Transform(Vector3.UnitY, turn) * 0.4f, Column(m, 1), "y axis");
            Near(Vector3.Transform(Vector3.UnitZ, turn) * 0.4f, Column(m, 2), "z axis");
            Assert.Equal(new Vector4(purple.R, purple.G, purple.B, 1f), new Vector4(m.M41, m.M42, m.M43, m.M44));
        }
        // The particles are turned about random axes: three of them are not all turned alike.
        Assert.NotEqual(Column(list.Transforms[0], 0), Column(list.Transforms[1], 0));
    }

    [Fact]
    public void ABillboard_FacesTheCamera_TurnedByItsAngleAboutTheViewAxis()
    {
        eye = new Vector3(4f, 6f, -7f);
        look = Rotations.Euler(25f, -30f, 0f);
        var system = System(new Vector3(0f, 1f, 2f), ParticleMesh.Billboard, Color.White, size: 0.5f, angle: 30f);
        system.Emit(1);

        var m = Collect().OpaqueOf(ParticleMesh.Billboard).Transforms[0];
        var right = Vector3.Transform(Vector3.UnitX, look);
        var up = Vector3.Transform(Vector3.UnitY, look);
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var x = Column(m, 0);
        var y = Column(m, 1);
        // The square lies in the screen's plane, a side of 0.5, its x side turned 30° from the screen's right towards its up.
        Assert.Equal(0f, Vector3.Dot(x, forward), 4);
        Assert.Equal(0f, Vector3.Dot(y, forward), 4);
        Assert.Equal(0.5f, x.Length(), 4);
        Assert.Equal(0.5f, y.Length(), 4);
        Assert.Equal(MathF.Cos(30f * Rotations.Deg2Rad), Vector3.Dot(Vector3.Normalize(x), right), 4);
        Assert.Equal(MathF.Sin(30f * Rotations.Deg2Rad), Vector3.Dot(Vector3.Normalize(x), up), 4);
        Near(new Vector3(0f, 1f, 2f), Column(m, 3), "place");
    }

    [Fact]
    public void TranslucentParticles_AreDrawnApartFarToNear_AndHiddenOnesAreLeftOut()
    {
        System(new Vector3(0f, 0f, 5f), ParticleMesh.Sphere, Color.White).Emit(1);
        System(new Vector3(0f, 0f, 2f), ParticleMesh.Sphere, Color.White.WithAlpha(0.5f)).Emit(1);
        System(new Vector3(0f, 0f, 20f), ParticleMesh.Sphere, Color.White.WithAlpha(0.25f)).Emit(1);
        System(new Vector3(0f, 0f, 9f), ParticleMesh.Sphere, Color.White.WithAlpha(0.6f)).Emit(1);
        // Faded out, of no size, switched off, on an object switched off: none of these is drawn.
        System(new Vector3(0f, 0f, 3f), ParticleMesh.Sphere, Color.White.WithAlpha(0f)).Emit(1);
        System(new Vector3(0f, 0f, 3f), ParticleMesh.Sphere, Color.White, size: 0f).Emit(1);
        var off = System(new Vector3(0f, 0f, 3f), ParticleMesh.Sphere, Color.White);
        off.Emit(1);
        off.Enabled = false;
        var hidden = System(new Vector3(0f, 0f, 3f), ParticleMesh.Sphere, Color.White);
        hidden.Emit(1);
        hidden.SceneObject.SetActive(false);

        Collect();
        Assert.Equal(4, batches.Count);
        Assert.Equal(1, batches.OpaqueOf(ParticleMesh.Sphere).Count);
        var blended = batches.TranslucentOf(ParticleMesh.Sphere);
        Assert.Equal([20f, 9f, 2f], Enumerable.Range(0, blended.Count).Select(i => Column(blended.Transforms[i], 3).Z));
        Assert.Equal([0.25f, 0.6f, 0.5f], Enumerable.Range(0, blended.Count).Select(i => blended.Transforms[i].M44));
        Assert.Equal(Vector3.DistanceSquared(eye, new Vector3(0f, 0f, 2f)), blended.NearestSquared, 3);
    }

    [Fact]
    public void GatheringTheEffectsShow_AllocatesNothing_OnceTheListsHaveGrown()
    {
        using var show = GameScenes.CreateEngine(new EngineOptions());
        show.Screen.SetSize(540, 960);
        using var host = new HeadlessHost(show).Start(EffectsShowcase.SceneName);
        var camera = Camera.Main(show)!.Transform;
        var gathered = new ParticleBatches();
        void Gather() => gathered.Collect(show.Objects.AllComponents, camera.Position, camera.Right, camera.Up, camera.Forward);

        // A whole round of the show first: every effect has played and overlapped with the next.
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            Gather();
        }
        int most = 0;
        var kinds = new HashSet<ParticleMesh>();
        long Round()
        {
            long allocated = 0;
            for (int i = 0; i < 400; i++)
            {
                host.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                Gather();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                most = Math.Max(most, gathered.Count);
                foreach (var kind in Enum.GetValues<ParticleMesh>())
                    if (gathered.OpaqueOf(kind).Count + gathered.TranslucentOf(kind).Count > 0) kinds.Add(kind);
            }
            return allocated;
        }
        // Two measured rounds: an allocation of the gathering itself shows in both, while the runtime's own one-off
        // work on this thread (a method moved to its faster compiled form on a busy machine) shows in one at most.
        long first = Round(), second = Round();
        Assert.True(most > 150, $"at most {most} particles were in the show at once");
        Assert.Equal([ParticleMesh.Quad, ParticleMesh.Sphere], kinds.Order());
        Assert.Equal(0, Math.Min(first, second));
    }
}
