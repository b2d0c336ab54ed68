using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Rendering;
using static System.FormattableString;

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
public sealed class ParticleSettings : IContentCheck
{
    /// <summary>The most particles one system may hold.</summary>
    public const int MaxParticlesLimit = 100_000;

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

    /// <summary>
    /// What stops these settings from playing (a range whose min passes its max, a lifetime of no time, a burst outside
    /// the cycle), naming the member; null when they can play. A particle system refuses to play settings with a
    /// problem, and the content check refuses the file that sets them.
    /// </summary>
    public (string Member, string Reason)? Problem()
    {
        if (!(duration > 0f) || !float.IsFinite(duration)) return (nameof(duration), Invariant($"the duration must be more than 0 seconds (it is {duration})"));
        if (maxParticles is < 0 or > MaxParticlesLimit) return (nameof(maxParticles), Invariant($"maxParticles must be from 0 to {MaxParticlesLimit} (it is {maxParticles})"));
        if (RangeProblem(startLifetime, nameof(startLifetime), 1e-4f) is { } lifetime) return lifetime;
        if (RangeProblem(startSpeed, nameof(startSpeed), float.NegativeInfinity) is { } speed) return speed;
        if (RangeProblem(startSize, nameof(startSize), 0f) is { } size) return size;
        if (RangeProblem(startRotation, nameof(startRotation), float.NegativeInfinity) is { } rotation) return rotation;
        if (RangeProblem(angularVelocity, nameof(angularVelocity), float.NegativeInfinity) is { } spin) return spin;
        if (startColor == null) return (nameof(startColor), "startColor is missing");
        if (!(rateOverTime >= 0f)) return (nameof(rateOverTime), Invariant($"rateOverTime must be 0 or more (it is {rateOverTime})"));
        if (!(radius >= 0f)) return (nameof(radius), Invariant($"radius must be 0 or more (it is {radius})"));
        if (!(angle is >= 0f and <= 180f)) return (nameof(angle), Invariant($"angle must be from 0 to 180 degrees (it is {angle})"));
        if (!(fadeIn is >= 0f and <= 1f)) return (nameof(fadeIn), Invariant($"fadeIn is a share of the lifetime, from 0 to 1 (it is {fadeIn})"));
        if (!(fadeOut is >= 0f and <= 1f)) return (nameof(fadeOut), Invariant($"fadeOut is a share of the lifetime, from 0 to 1 (it is {fadeOut})"));
        if (!(randomDirection is >= 0f and <= 1f)) return (nameof(randomDirection), Invariant($"randomDirection must be from 0 to 1 (it is {randomDirection})"));
        if (!(drag >= 0f)) return (nameof(drag), Invariant($"drag must be 0 or more (it is {drag})"));
        if (bursts == null) return (nameof(bursts), "bursts is missing");
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b == null) return (nameof(bursts), Invariant($"burst {i} is empty"));
            if (!(b.time >= 0f && b.time <= duration)) return (nameof(bursts), Invariant($"burst {i} is at {b.time} s, outside the cycle of {duration} s"));
            if (b.count < 0) return (nameof(bursts), Invariant($"burst {i} has a negative count"));
        }
        return null;
    }

    static (string, string)? RangeProblem(FloatRange? range, string name, float least)
    {
        if (range == null) return (name, Invariant($"{name} is missing"));
        if (!float.IsFinite(range.min) || !float.IsFinite(range.max) || range.min > range.max)
            return (name, Invariant($"{name} needs a finite min no greater than its max (it has {range.min} to {range.max})"));
        if (range.min < least) return (name, Invariant($"{name} must be at least {least} (its min is {range.min})"));
        return null;
    }
}
