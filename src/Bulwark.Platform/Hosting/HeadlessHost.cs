using System.Runtime.CompilerServices;
using Bulwark.Platform.Devices;

namespace Bulwark.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: a fixed frame time per frame, input from a script or a replay, nothing drawn.
/// Tests and benchmarks drive the game through it: step, run until a condition, read the state.
/// </summary>
public sealed class HeadlessHost(Engine engine, float frameTime = 1f / 60f) : IDisposable
{
    /// <summary>The engine being run.</summary>
    public Engine Engine { get; } = engine;

    /// <summary>Real seconds each frame lasts. Default 1/60.</summary>
    public float FrameTime { get; set; } = frameTime;

    /// <summary>Where each frame's input comes from; null gives no input.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> (the boot scene by default) before the first frame.</summary>
    public HeadlessHost Start(int buildIndex = 0)
    {
        Engine.LoadFirstScene(buildIndex);
        return this;
    }

    /// <summary>Loads the scene named <paramref name="sceneName"/> before the first frame.</summary>
    public HeadlessHost Start(string sceneName)
    {
        var index = Engine.Scenes.List.IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"there is no scene named '{sceneName}' in the scene list", nameof(sceneName));
        return Start(index);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(FrameTime, Input);
            Frames++;
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, checking it before each frame, and returns how many frames
    /// that took (0 when it held at once).
    /// </summary>
    /// <exception cref="TimeoutException">
    /// The condition still did not hold after <paramref name="maxFrames"/> frames; the message names the condition (its
    /// source text unless <paramref name="conditionText"/> is given) and the frames.
    /// </exception>
    public int RunUntil(Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string? conditionText = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{conditionText ?? "the condition"} did not hold within {maxFrames} frame{(maxFrames == 1 ? "" : "s")} (the host is at frame {Frames})");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose() => Engine.Dispose();
}
