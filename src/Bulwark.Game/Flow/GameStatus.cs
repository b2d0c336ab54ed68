using System.Globalization;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>The player-facing state of a run, for the program's closing status line.</summary>
public static class GameStatus
{
    /// <summary>
    /// The game state of the running scene (READY, INGAME, WIN or FAIL; NONE without a game manager) and the level
    /// manager's current level ("-" without one), both of <paramref name="engine"/>.
    /// </summary>
    public static (string State, string Level) Describe(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var manager = GameManager.instance;
        var levels = LevelManager.Instance;
        string state = Component.IsLive(manager) && manager!.Engine == engine ? manager.gameState.ToString() : "NONE";
        string level = Component.IsLive(levels) && levels!.Engine == engine ? levels.currentLevel.ToString(CultureInfo.InvariantCulture) : "-";
        return (state, level);
    }
}
