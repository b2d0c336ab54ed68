using System.Numerics;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Scenes;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// This frame's particles, gathered from every particle system that is active and enabled and grouped by the mesh
/// they are drawn with: one list of opaque particles and one of translucent ones (alpha below 1) per mesh, so the whole
/// frame's particles take at most eight instanced calls whatever their colours. Particles that have faded out
/// completely are left out.
/// </summary>
internal sealed class ParticleBatches
{
    /// <summary>Below this alpha a particle is invisible and is not drawn.</summary>
    const float Invisible = 1f / 512f;

    /// <summary>From this alpha up a particle is drawn as opaque (the same bound as a translucent material's).</summary>
    const float Opaque = 0.999f;

    static readonly int Kinds = Enum.GetValues<ParticleMesh>().Length;

    readonly ParticleInstances[] opaque;
    readonly ParticleInstances[] translucent;

    public ParticleBatches()
    {
        opaque = new ParticleInstances[Kinds];
        translucent = new ParticleInstances[Kinds];
        for (int i = 0; i < Kinds; i++)
        {
            opaque[i] = new ParticleInstances();
            translucent[i] = new ParticleInstances();
        }
    }

    /// <summary>The opaque particles drawn with <paramref name="mesh"/>.</summary>
    public ParticleInstances OpaqueOf(ParticleMesh mesh) => opaque[(int)mesh];

    /// <summary>The translucent particles drawn with <paramref name="mesh"/>, farthest first once gathered.</summary>
    public ParticleInstances TranslucentOf(ParticleMesh mesh) => translucent[(int)mesh];

    /// <summary>Particles gathered this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Particle systems that gave particles this frame.</summary>
    public int Systems { get; private set; }

    /// <summary>
    /// Gathers the particles of the systems among <paramref name="components"/>, seen from a camera at
    /// <paramref name="eye"/> whose right, up and forward are given (billboards turn to face it).
    /// </summary>
    public void Collect(IReadOnlyList<Component> components, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        for (int i = 0; i < Kinds; i++)
        {
            opaque[i].Clear();
            translucent[i].Clear();
        }
        Count = 0;
        Systems = 0;
        // An index loop: a foreach over the interface would allocate an enumerator every frame.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleSystem system || system.ParticleCount == 0 || !system.IsActiveAndEnabled) continue;
            var mesh = system.settings?.mesh ?? ParticleMesh.Billboard;
            if ((uint)mesh >= (uint)Kinds) mesh = ParticleMesh.Billboard;
            Add(system, mesh, eye, right, up, forward);
            Systems++;
        }
        for (int i = 0; i < Kinds; i++) translucent[i].SortFarToNear();
    }

    void Add(ParticleSystem system, ParticleMesh mesh, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward)
    {
        var positions = system.Positions;
        var sizes = system.Sizes;
        var colors = system.Colors;
        var rotations = system.Rotations;
        var angles = system.Angles;
        var solid = opaque[(int)mesh];
        var blended = translucent[(int)mesh];
        for (int i = 0; i < positions.Length; i++)
        {
            var c = colors[i];
            float size = sizes[i];
            if (c.A < Invisible || !(size > 0f)) continue;
            var p = positions[i];
            Vector3 x, y, z;
            if (mesh == ParticleMesh.Billboard)
            {
                // A square in the screen's plane, turned about the view axis.
                float a = angles[i] * Rotations.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                x = (right * cos + up * sin) * size;
                y = (up * cos - right * sin) * size;
                z = forward * size;
            }
            else
            {
                // The meshes are a unit across: a square's side, a cube's side, a sphere's diameter.
                var m = Matrix4x4.CreateFromQuaternion(rotations[i]);
                x = new Vector3(m.M11, m.M12, m.M13) * size;
                y = new Vector3(m.M21, m.M22, m.M23) * size;
                z = new Vector3(m.M31, m.M32, m.M33) * size;
            }
            var color = new Vector4(c.R, c.G, c.B, MathF.Min(c.A, 1f));
            (c.A >= Opaque ? solid : blended).Add(x, y, z, p, color, Vector3.DistanceSquared(p, eye));
            Count++;
        }
    }
}
