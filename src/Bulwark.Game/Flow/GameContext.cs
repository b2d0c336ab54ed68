using Bulwark.Platform.Hosting;
using Bulwark.Platform.Timing;

namespace Bulwark.Game.Flow;

/// <summary>
/// The engine the game is running in, for the game's static helpers (<see cref="Essentials"/>, the random helpers of
/// the math utilities) that are called without a component at hand. The program attaches its engine once, when it
/// makes it; a test attaches the engine of each run.
/// </summary>
/// <remarks>
/// A game runs start to end on the thread that made its engine, so this, like the game's singletons and static events,
/// is kept per thread: several games played side by side in one process (tests, benchmarks) never see each other's.
/// </remarks>
public static class GameContext
{
    [ThreadStatic]
    static Engine? engine;

    /// <summary>The attached engine, or null before <see cref="Attach"/>.</summary>
    public static Engine? Engine => engine;

    /// <summary>Makes <paramref name="running"/> the engine the static helpers use.</summary>
    public static void Attach(Engine running)
    {
        ArgumentNullException.ThrowIfNull(running);
        engine = running;
    }

    /// <summary>Forgets the attached engine if it is <paramref name="running"/> (or any engine when null).</summary>
    public static void Detach(Engine? running = null)
    {
        if (running == null || ReferenceEquals(engine, running)) engine = null;
    }

    /// <summary>The attached engine.</summary>
    /// <exception cref="InvalidOperationException">No engine is attached.</exception>
    public static Engine Require(string caller)
        => engine ?? throw new InvalidOperationException($"{caller} needs the running engine, but none is attached: call GameContext.Attach(engine) when the engine is made");

    /// <summary>The attached engine's shared random source.</summary>
    /// <exception cref="InvalidOperationException">No engine is attached.</exception>
    public static RandomSource Random(string caller) => Require(caller).Random;
}
