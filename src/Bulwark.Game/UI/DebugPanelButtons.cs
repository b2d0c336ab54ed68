using Bulwark.Game.Flow;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// What the debug panel's buttons do: jump one level back or on (stored, then loaded) and win or fail the running
/// level. Winning and failing follow the level's state as the debug keys do: they act only while the level runs.
/// </summary>
public sealed class DebugPanelButtons : Component
{
    /// <summary>Goes back one level (never below level 1) and loads it.</summary>
    public void LevelDown() => ChangeLevel(-1);

    /// <summary>Goes on one level and loads it.</summary>
    public void LevelUp() => ChangeLevel(1);

    /// <summary>Wins the running level.</summary>
    public void WinLevel()
    {
        if (Manager() is { } manager) manager.Win();
    }

    /// <summary>Fails the running level.</summary>
    public void FailLevel()
    {
        if (Manager() is { } manager) manager.Fail();
    }

    void ChangeLevel(int amount)
    {
        var levels = LevelManager.Instance;
        if (IsLive(levels)) levels!.HackChangeLevel(amount);
        else Engine.Log.Warning("[DEBUG PANEL] there is no level manager, so the level number cannot change (the scene was opened directly)");
    }

    GameManager? Manager()
    {
        var manager = GameManager.instance;
        if (IsLive(manager)) return manager;
        Engine.Log.Warning("[DEBUG PANEL] there is no game manager in the running scene to win or fail");
        return null;
    }
}
