using System.Globalization;
using Bulwark.Game.Flow;
using Bulwark.Platform.Hosting;

namespace Bulwark.Desktop;

/// <summary>
/// The last line of a headless run: <c>result: STATE level=N scene=NAME frames=F game-time=T hash=H</c>. STATE is the game
/// state of the scene's game manager (<c>READY</c>, <c>INGAME</c>, <c>WIN</c>, <c>FAIL</c>; <c>NONE</c> without one)
/// and N the level manager's current level (<c>-</c> without one); H is the physics world's pose hash in 16 hex digits,
/// so that two runs of one replay can be compared at a glance.
/// </summary>
internal static class ResultLine
{
    /// <summary>True when the level is won or failed.</summary>
    public static bool LevelEnded(Engine engine) => GameStatus.Describe(engine).State is "WIN" or "FAIL";

    public static string Format(Engine engine, long frames)
    {
        var (state, level) = GameStatus.Describe(engine);
        var time = engine.Time.Time.ToString("0.000", CultureInfo.InvariantCulture);
        return $"result: {state} level={level} scene={engine.Scenes.Active.Name} frames={frames} game-time={time} hash={engine.Physics.PoseHash():x16}";
    }
}
