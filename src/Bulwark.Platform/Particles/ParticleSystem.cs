using System.Numerics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Particles;

/// <summary>What a particle system does when it has stopped: its cycle is over (or it was stopped) and its last particle is gone.</summary>
public enum ParticleStopAction
{
    /// <summary>Nothing; the object stays as it is.</summary>
    None,

    /// <summary>Switches the system's object off.</summary>
    Disable,

    /// <summary>Removes the system's object (at the end of the frame).</summary>
    Destroy,

    /// <summary>Runs the particle-system-stopped hook on the components of the system's object.</summary>
    Callback,
}

/// <summary>
/// A particle effect simulated in the frame tick on game time: emission by bursts and by rate over a cycle of
/// <see cref="ParticleSettings.duration"/>, particles born on a sphere, cone or box with lifetime, speed, size,
/// rotation and colour drawn from ranges, moved by gravity and drag, growing or shrinking and fading over their life.
/// </summary>
/// <remarks>
/// Each system draws from its own repeatable generator, seeded by <see cref="seed"/> or, when that is 0, by the
/// system's creation order, so a run repeats exactly and effects never disturb the game's shared random source.
/// The desktop program draws the live particles from <see cref="Positions"/>, <see cref="Sizes"/>,
/// <see cref="Colors"/>, <see cref="Rotations"/> and <see cref="Angles"/> (world space, index i is one particle) with
/// <see cref="ParticleSettings.mesh"/>, for systems that are active and enabled. Nothing allocates while it plays.
/// </remarks>
public sealed class ParticleSystem : Component
{
    const float WorldGravity = 9.81f;

    /// <summary>The look and motion of the effect; may be shared with other systems.</summary>
    public ParticleSettings settings = new();

    /// <summary>Whether the system starts afresh from time 0 whenever its object becomes active. Default true.</summary>
    public bool playOnAwake = true;

    /// <summary>What happens when the system has stopped. Default none.</summary>
    public ParticleStopAction stopAction;

    /// <summary>Seed of the system's random generator, read when it first plays; 0 derives one from the system's creation order.</summary>
    public int seed;

    ParticleRandom random;
    bool seeded;
    bool playing;
    bool emitting;
    float time;
    int nextBurst;
    float rateCredit;
    int count;
    Burst[] bursts = [];

    Vector3[] simPositions = [];
    Vector3[] velocities = [];
    Vector3[] axes = [];
    float[] ages = [];
    float[] lifetimes = [];
    float[] startSizes = [];
    float[] spins = [];
    Color[] startColors = [];
    Vector3[] positions = [];
    float[] sizes = [];
    Color[] colors = [];
    Quaternion[] rotations = [];
    float[] angles = [];

    /// <summary>True from <see cref="Play"/> until the system has stopped (its emission is over and its particles are gone).</summary>
    public bool IsPlaying => playing;

    /// <summary>True while the system emits.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => count;

    /// <summary>World positions of the live particles.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Sizes of the live particles, world units (a square's side, a sphere's diameter).</summary>
    public ReadOnlySpan<float> Sizes => sizes.AsSpan(0, count);

    /// <summary>Colours of the live particles, alpha included.</summary>
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, count);

    /// <summary>World rotations of the live particles, for quads and meshes.</summary>
    public ReadOnlySpan<Quaternion> Rotations => rotations.AsSpan(0, count);

    /// <summary>Angles of the live particles in degrees, for billboards (about the view axis).</summary>
    public ReadOnlySpan<float> Angles => angles.AsSpan(0, count);

    /// <summary>
    /// Seconds into the current cycle, from 0 to the duration. Setting it moves emission there (bursts before it count
    /// as done, those after it come again) and plays the system from there if it had stopped: setting 0 replays a
    /// finished effect. Live particles stay.
    /// </summary>
    public float Time
    {
        get => time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a playback time is a number of seconds");
            Prepare();
            time = Math.Clamp(value, 0f, settings.duration);
            nextBurst = 0;
            while (nextBurst < bursts.Length && bursts[nextBurst].time < time) nextBurst++;
            rateCredit = 0f;
            playing = true;
            emitting = time < settings.duration || settings.looping;
        }
    }

    /// <summary>Starts playing from time 0, unless the system is already playing and emitting.</summary>
    public void Play()
    {
        if (playing && emitting) return;
        Restart();
    }

    /// <summary>Stops emitting; the system stops once its particles are gone, or at once when <paramref name="clear"/> removes them.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
        if (playing && count == 0) Finish();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="particles"/> particles now, whether or not the system plays.</summary>
    public void Emit(int particles)
    {
        Prepare();
        var frame = Frame();
        for (int i = 0; i < particles; i++) Spawn(0f, frame);
        UpdateLooks(frame);
    }

    protected internal override void OnEnable()
    {
        if (!playOnAwake) return;
        Clear();
        Restart();
    }

    protected internal override void Tick() => Step(Engine.Time.DeltaTime);

    protected internal override void OnCopied(Component source)
    {
        seeded = false;
        playing = emitting = false;
        time = 0f;
        count = 0;
        bursts = [];
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> game seconds.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !playing && count == 0) return;
        var s = settings;
        var frame = Frame();
        float drag = s.drag > 0f ? MathF.Exp(-s.drag * dt) : 1f;
        var g = frame.Gravity * dt;
        for (int i = 0; i < count;)
        {
            float age = ages[i] + dt;
            if (age >= lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }
            ages[i] = age;
            var v = velocities[i] * drag + g;
            velocities[i] = v;
            simPositions[i] += v * dt;
            angles[i] += spins[i] * dt;
            i++;
        }
        if (emitting) Emission(dt, frame);
        UpdateLooks(frame);
        if (playing && !emitting && count == 0) Finish();
    }

    readonly record struct SimFrame(Vector3 Position, Quaternion Rotation, bool Local, Vector3 Gravity);

    SimFrame Frame()
    {
        var t = Transform;
        var rotation = t.Rotation;
        bool local = settings.simulationSpace == ParticleSimulationSpace.Local;
        var g = new Vector3(0f, -WorldGravity * settings.gravity, 0f);
        if (local) g = Vector3.Transform(g, Quaternion.Inverse(rotation));
        return new SimFrame(t.Position, rotation, local, g);
    }

    void Emission(float dt, SimFrame frame)
    {
        var s = settings;
        float remaining = dt;
        for (int guard = 0; remaining > 0f && emitting && guard < 1000; guard++)
        {
            float a = time;
            float room = s.duration - a;
            float span = MathF.Min(remaining, room);
            float b = a + span;
            bool end = span >= room - 1e-6f;
            // Particles born during this slice are aged by what is left of the step after their birth.
            float after = remaining - span;
            while (nextBurst < bursts.Length)
            {
                var burst = bursts[nextBurst];
                if (!(burst.time < b || end && burst.time <= s.duration)) break;
                float preAge = MathF.Max(0f, b - burst.time) + after;
                for (int k = 0; k < burst.count; k++) Spawn(preAge, frame);
                nextBurst++;
            }
            if (s.rateOverTime > 0f && span > 0f)
            {
                rateCredit += s.rateOverTime * span;
                int n = (int)rateCredit;
                rateCredit -= n;
                for (int k = 0; k < n; k++) Spawn(after + span * (k + 0.5f) / n, frame);
            }
            remaining -= span;
            time = b;
            if (end)
            {
                if (s.looping)
                {
                    time = 0f;
                    nextBurst = 0;
                }
                else
                {
                    time = s.duration;
                    emitting = false;
                }
            }
        }
    }

    void Spawn(float preAge, SimFrame frame)
    {
        var s = settings;
        float life = random.Range(s.startLifetime.min, s.startLifetime.max);
        Vector3 p, dir;
        switch (s.shape)
        {
            case ParticleShape.Sphere:
                p = random.InsideUnitSphere() * s.radius;
                dir = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : random.OnUnitSphere();
                break;
            case ParticleShape.Box:
                p = new Vector3((random.Next() - 0.5f) * s.boxSize.X, (random.Next() - 0.5f) * s.boxSize.Y, (random.Next() - 0.5f) * s.boxSize.Z);
                dir = Vector3.UnitY;
                break;
            default:
            {
                float r = s.radius * MathF.Sqrt(random.Next());
                float around = random.Next() * MathF.Tau;
                p = new Vector3(r * MathF.Cos(around), 0f, r * MathF.Sin(around));
                float cosTheta = 1f - random.Next() * (1f - MathF.Cos(s.angle * Scenes.Rotations.Deg2Rad));
                float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
                float phi = random.Next() * MathF.Tau;
                dir = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
                break;
            }
        }
        if (s.randomDirection > 0f)
        {
            var mixed = Vector3.Lerp(dir, random.OnUnitSphere(), s.randomDirection);
            dir = mixed.LengthSquared() > 1e-12f ? Vector3.Normalize(mixed) : dir;
        }
        var v = dir * random.Range(s.startSpeed.min, s.startSpeed.max);
        float size = random.Range(s.startSize.min, s.startSize.max);
        float angle = random.Range(s.startRotation.min, s.startRotation.max);
        float spin = random.Range(s.angularVelocity.min, s.angularVelocity.max);
        var axis = random.OnUnitSphere();
        var color = s.palette.Count > 0
            ? s.palette[Math.Min((int)(random.Next() * s.palette.Count), s.palette.Count - 1)]
            : Color.Lerp(s.startColor.min, s.startColor.max, random.Next());
        if (preAge >= life || count >= positions.Length) return;
        if (!frame.Local)
        {
            p = frame.Position + Vector3.Transform(p, frame.Rotation);
            v = Vector3.Transform(v, frame.Rotation);
        }
        int i = count++;
        simPositions[i] = p + v * preAge + frame.Gravity * (0.5f * preAge * preAge);
        velocities[i] = v + frame.Gravity * preAge;
        ages[i] = preAge;
        lifetimes[i] = life;
        startSizes[i] = size;
        angles[i] = angle + spin * preAge;
        spins[i] = spin;
        axes[i] = axis;
        startColors[i] = color;
    }

    void RemoveAt(int i)
    {
        int last = --count;
        if (i == last) return;
        simPositions[i] = simPositions[last];
        velocities[i] = velocities[last];
        axes[i] = axes[last];
        ages[i] = ages[last];
        lifetimes[i] = lifetimes[last];
        startSizes[i] = startSizes[last];
        spins[i] = spins[last];
        startColors[i] = startColors[last];
        angles[i] = angles[last];
    }

    void UpdateLooks(SimFrame frame)
    {
        var s = settings;
        for (int i = 0; i < count; i++)
        {
            float t = ages[i] / lifetimes[i];
            sizes[i] = startSizes[i] * (1f + (s.endSize - 1f) * t);
            float alpha = 1f;
            if (s.fadeIn > 0f && t < s.fadeIn) alpha = t / s.fadeIn;
            if (s.fadeOut > 0f && t > 1f - s.fadeOut) alpha = MathF.Min(alpha, (1f - t) / s.fadeOut);
            var c = startColors[i];
            colors[i] = c with { A = c.A * alpha };
            var q = Quaternion.CreateFromAxisAngle(axes[i], angles[i] * Scenes.Rotations.Deg2Rad);
            if (frame.Local)
            {
                positions[i] = frame.Position + Vector3.Transform(simPositions[i], frame.Rotation);
                rotations[i] = frame.Rotation * q;
            }
            else
            {
                positions[i] = simPositions[i];
                rotations[i] = q;
            }
        }
    }

    void Restart()
    {
        Prepare();
        time = 0f;
        nextBurst = 0;
        rateCredit = 0f;
        playing = emitting = true;
    }

    void Finish()
    {
        playing = emitting = false;
        switch (stopAction)
        {
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Engine.Objects.Destroy(SceneObject); break;
            case ParticleStopAction.Callback: Engine.RaiseParticleSystemStopped(SceneObject); break;
        }
    }

    void Seed()
    {
        if (seeded) return;
        seeded = true;
        random = new ParticleRandom(seed != 0 ? seed : (int)(sequence + 1));
    }

    /// <summary>Checks the settings and makes room for their particles; allocates only when the settings changed.</summary>
    void Prepare()
    {
        Seed();
        var s = settings ?? throw Bad("there are no settings");
        if (s.Problem() is { } problem) throw Bad(problem.Reason);
        if (bursts.Length != s.bursts.Count) bursts = new Burst[s.bursts.Count];
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = s.bursts[i];
            // Insertion sort by time: bursts are few, and this allocates nothing.
            int j = i;
            while (j > 0 && bursts[j - 1].time > b.time)
            {
                bursts[j] = bursts[j - 1];
                j--;
            }
            bursts[j] = b;
        }
        if (positions.Length != s.maxParticles) Allocate(s.maxParticles);
    }

    InvalidOperationException Bad(string what) => new($"the particle settings of '{SceneObject.Path}': {what}");

    void Allocate(int n)
    {
        count = Math.Min(count, n);
        Array.Resize(ref simPositions, n);
        Array.Resize(ref velocities, n);
        Array.Resize(ref axes, n);
        Array.Resize(ref ages, n);
        Array.Resize(ref lifetimes, n);
        Array.Resize(ref startSizes, n);
        Array.Resize(ref spins, n);
        Array.Resize(ref startColors, n);
        Array.Resize(ref positions, n);
        Array.Resize(ref sizes, n);
        Array.Resize(ref colors, n);
        Array.Resize(ref rotations, n);
        Array.Resize(ref angles, n);
    }
}
