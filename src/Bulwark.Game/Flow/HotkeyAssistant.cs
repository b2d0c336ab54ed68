using Bulwark.Platform.Devices;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>
/// Debug keys for the level's state: Q fails it, E wins it, R starts it. Only the first of them pressed in a frame
/// counts, so Q and E together fail the level.
/// </summary>
public sealed class HotkeyAssistant : Component
{
    protected override void Tick()
    {
        var input = Engine.Input;
        if (input.WasPressed(Key.Q)) Manager().Fail();
        else if (input.WasPressed(Key.E)) Manager().Win();
        else if (input.WasPressed(Key.R)) Manager().LevelInGame();
    }

    static GameManager Manager()
    {
        var manager = GameManager.instance;
        if (!IsLive(manager))
            throw new InvalidOperationException("the debug keys need a game manager in the running scene, and there is none");
        return manager!;
    }
}
