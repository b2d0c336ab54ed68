using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;

namespace Bulwark.Platform.Particles;

/// <summary>Where new particles are born, in the particle system's own frame.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of <see cref="ParticleSettings.radius"/>, flying outwards from its centre.</summary>
    Sphere,

    /// <summary>On a disc of <see cref="ParticleSettings.radius"/> in the local x–z plane, flying up (+y) within <see cref="ParticleSettings.angle"/> degrees.</summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleSettings.boxSize"/>, flying up (+y).</summary>
    Box,
}

/// <summary>The frame particles move in once born.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>They move with the particle system's object.</summary>
    Local,

    /// <summary>They stay in the world where they were born.</summary>
    World,
}

/// <summary>What the desktop program draws each particle with.</summary>
public enum ParticleMesh
{
    /// <summary>A flat square of side size facing the camera, turned by the particle's angle about the view axis.</summary>
    Billboard,

    /// <summary>A lit flat square of side size in its local x–y plane (normal +z), turned by the particle's rotation (confetti).</summary>
    Quad,

    /// <summary>A lit cube of side size, turned by the particle's rotation.</summary>
    Cube,

    /// <summary>A lit low-poly sphere of diameter size.</summary>
    Sphere,
}

/// <summary>A range of numbers; each particle draws a value in it.</summary>
public sealed class FloatRange
{
    public float min;
    public float max;

    public FloatRange() { }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}

/// <summary>A range of colours; each particle draws a colour between the two.</summary>
public sealed class ColorRange
{
    public Color min = Color.White;
    public Color max = Color.White;
}

/// <summary>A number of particles emitted at once, at a time of the system's cycle.</summary>
public sealed class Burst
{
    /// <summary>Seconds from the start of the cycle, from 0 to the duration.</summary>
    public float time;

    [ValueRange(0, 100_000)]
    public int count;
}

/// <summary>
/// How a <see cref="ParticleSystem"/> looks and moves: its cycle, emission, the ranges new particles draw from, the
/// forces on them and how they fade. A content asset (kind "ParticleSettings") or a nested object of a template's
/// particle system; several systems may share one, since nothing writes to it while they play.
/// </summary>
[AssetType("ParticleSettings")]
public sealed class ParticleSettings
{
    /// <summary>Seconds of one emission cycle, more than 0 and at most an hour. Default 1.</summary>
    [ValueRange(0, 3600, AboveMin = true)]
    public float duration = 1f;

    /// <summary>Whether the cycle starts over at its end; otherwise emission stops and the system stops once its particles are gone.</summary>
    public bool looping;

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange startLifetime = new(1f, 1f);

    /// <summary>Speed at birth, metres per second, along the shape's direction.</summary>
    public FloatRange startSpeed = new(2f, 2f);

    /// <summary>Size at birth, world units (a square's side, a sphere's diameter).</summary>
    public FloatRange startSize = new(0.2f, 0.2f);

    /// <summary>Angle at birth, degrees.</summary>
    public FloatRange startRotation = new(0f, 0f);

    /// <summary>Spin, degrees per second (about a random axis for 3D meshes, about the view axis for billboards).</summary>
    public FloatRange angularVelocity = new(0f, 0f);

    /// <summary>Colour at birth, drawn between the two ends.</summary>
    public ColorRange startColor = new();

    /// <summary>When not empty, each particle takes one of these colours instead of <see cref="startColor"/>.</summary>
    public List<Color> palette = [];

    /// <summary>Multiplier of the world's gravity (9.81 m/s² down): 0 floats, negative rises.</summary>
    public float gravity;

    /// <summary>Share of velocity lost per second (exponential); 0 keeps it.</summary>
    public float drag;

    /// <summary>Most particles alive at once, 1 to 100,000; emission pauses while the system is full. Default 100.</summary>
    [ValueRange(1, 100_000)]
    public int maxParticles = 100;

    /// <summary>Particles per second, spread evenly over the cycle, 0 to 100,000.</summary>
    [ValueRange(0, 100_000)]
    public float rateOverTime;

    /// <summary>Particles emitted at once at given times of the cycle.</summary>
    public List<Burst> bursts = [];

    /// <summary>Where particles are born and which way they fly. Default cone.</summary>
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc, world units. Default 0.5.</summary>
    public float radius = 0.5f;

    /// <summary>Half-angle of the cone, degrees. Default 25.</summary>
    public float angle = 25f;

    /// <summary>Size of the box, world units.</summary>
    public Vector3 boxSize = Vector3.One;

    /// <summary>From 0 (the shape's direction) to 1 (any direction).</summary>
    public float randomDirection;

    /// <summary>Whether particles move with the system or stay where they were born. Default local.</summary>
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Size at the end of life as a multiple of the size at birth. Default 1.</summary>
    public float endSize = 1f;

    /// <summary>Share of the lifetime over which a particle fades in from transparent.</summary>
    public float fadeIn;

    /// <summary>Share of the lifetime at its end over which a particle fades out to transparent.</summary>
    public float fadeOut;

    /// <summary>What each particle is drawn with. Default billboard.</summary>
    public ParticleMesh mesh = ParticleMesh.Billboard;
}
