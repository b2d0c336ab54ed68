using System.Collections;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>
/// The level's slow-motion switch. The engine's time scale slides to the new value over a twentieth of a second of
/// real time, so the slide itself is not slowed by the value it changes. Buttons and scene events call
/// <see cref="SlowmoOn"/> and <see cref="SlowmoOff"/>.
/// </summary>
public sealed class TimescaleManager : Component
{
    const float SlidePeriod = 0.05f;

    /// <summary>The time scale manager of the running scene: the one created last.</summary>
    [ThreadStatic]
    public static TimescaleManager? instance;

    /// <summary>Time scale in slow motion.</summary>
    public float slowTimeScale = 0.2f;

    /// <summary>Time scale outside slow motion.</summary>
    public float normalTimescale = 1f;

    /// <summary>The value last written by a slide.</summary>
    float currentTimeScale = 1f;

    /// <summary>Set by <see cref="SlowmoOn"/>, cleared by <see cref="SlowmoOff"/>; while set, slow motion is already on its way.</summary>
    bool slowingDown;

    /// <summary>True once this manager has written the engine's time scale.</summary>
    bool changedTimeScale;

    protected override void OnCreate() => instance = this;

    /// <summary>Slides to <see cref="slowTimeScale"/>; does nothing while slow motion is already on.</summary>
    public void SlowmoOn()
    {
        if (slowingDown) return;
        slowingDown = true;
        StopAllRoutines();
        StartRoutine(Slide(slowTimeScale));
    }

    /// <summary>Slides back to <see cref="normalTimescale"/>, from wherever a running slide had got to.</summary>
    public void SlowmoOff()
    {
        slowingDown = false;
        StopAllRoutines();
        StartRoutine(Slide(normalTimescale));
    }

    IEnumerator Slide(float target)
    {
        float counter = 0f;
        float start = currentTimeScale;
        while (counter < SlidePeriod)
        {
            counter += Engine.Time.UnscaledDeltaTime;
            currentTimeScale = start + (target - start) * MathF.Min(counter / SlidePeriod, 1f);
            Write(currentTimeScale);
            yield return null;
        }
        currentTimeScale = target;
    }

    void Write(float scale)
    {
        Engine.Time.TimeScale = MathF.Max(0f, scale);
        changedTimeScale = true;
    }

    protected override void OnDestroy()
    {
        // The time scale is global and outlives the scene: a level left in slow motion must not slow the next one.
        if (changedTimeScale) Engine.Time.TimeScale = 1f;
    }
}
