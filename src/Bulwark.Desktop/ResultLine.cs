using System.Globalization;
using Bulwark.Platform.Hosting;

namespace Bulwark.Desktop;

/// <summary>
/// The last line of a headless run: <c>result: STATE level=N scene=NAME frames=F game-time=T</c>. STATE and N come
/// from a probe of the game: the game state of the scene's game manager (<c>READY</c>, <c>INGAME</c>, <c>WIN</c>,
/// <c>FAIL</c>) and the level manager's current level; <c>NONE</c> and <c>-</c> where the scene has neither.
/// </summary>
internal sealed class ResultLine(Func<Engine, (string State, string Level)>? probe = null)
{
    /// <summary>The probe of a scene without a game manager or level manager.</summary>
    public static readonly Func<Engine, (string State, string Level)> NoGame = _ => ("NONE", "-");

    readonly Func<Engine, (string State, string Level)> probe = probe ?? NoGame;

    /// <summary>The game state and level now.</summary>
    public (string State, string Level) Probe(Engine engine) => probe(engine);

    /// <summary>True when the level is won or failed.</summary>
    public bool LevelEnded(Engine engine) => Probe(engine).State is "WIN" or "FAIL";

    public string Format(Engine engine, long frames)
    {
        var (state, level) = probe(engine);
        var time = engine.Time.Time.ToString("0.000", CultureInfo.InvariantCulture);
        return $"result: {state} level={level} scene={engine.Scenes.Active.Name} frames={frames} game-time={time}";
    }
}
