namespace Bulwark.Platform.Timing;

/// <summary>
/// The clocks of the frame. Game time advances by the real frame time (clamped to <see cref="MaximumDeltaTime"/>)
/// times <see cref="TimeScale"/>; physics advances in fixed steps of <see cref="FixedDeltaTime"/> game seconds.
/// </summary>
public sealed class GameTime
{
    float timeScale = 1f;

    /// <summary>Fixed physics step in game seconds. Default 0.02.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest real frame time the game advances by in one frame. Default 1/3 s.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame; the rest of the accumulated time is dropped. Default 8.</summary>
    public int MaximumPhysicsSteps { get; set; } = 8;

    /// <summary>Global time scale, at least 0. Default 1. Slows game time, physics, delayed calls, routines and tweens.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a number of at least 0");
            timeScale = value;
        }
    }

    /// <summary>Game seconds of this frame; inside a physics tick, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of this frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, after the clamp.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started (at the start of this frame).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the engine started (clamped frames).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time of the physics steps run so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Game seconds since the running scene was loaded.</summary>
    public double TimeSinceLevelLoad => Time - LevelLoadTime;

    /// <summary>Game time at which the running scene was loaded.</summary>
    public double LevelLoadTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>True while the physics steps of a frame run.</summary>
    public bool InPhysicsStep { get; internal set; }

    double accumulator;
    bool stepBegun;

    /// <summary>
    /// The number a wait for a physics step asked for now resumes at (compared with <see cref="PhysicsStepCount"/>
    /// during a step): inside a step, whose count is that of the steps before it, the step after it; between steps, the
    /// next one.
    /// </summary>
    internal long NextPhysicsStep => PhysicsStepCount + (stepBegun ? 1 : 0);

    /// <summary>Advances the clocks by a real frame time; returns how many physics steps this frame runs.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        stepBegun = false;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        Time += FrameDeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
        accumulator += FrameDeltaTime;
        // A tiny tolerance keeps 50 frames of 0.02 from losing a step to rounding.
        int steps = (int)Math.Floor(accumulator / FixedDeltaTime + 1e-6);
        if (steps > MaximumPhysicsSteps)
        {
            steps = MaximumPhysicsSteps;
            accumulator = 0;
        }
        else accumulator = Math.Max(0, accumulator - steps * (double)FixedDeltaTime);
        return steps;
    }

    /// <summary>A physics step begins: its starts are done, its physics ticks come next.</summary>
    internal void PhysicsStepBegun() => stepBegun = true;

    internal void PhysicsStepDone()
    {
        stepBegun = false;
        FixedTime += FixedDeltaTime;
        PhysicsStepCount++;
    }

    internal void SceneLoaded() => LevelLoadTime = Time;
}
