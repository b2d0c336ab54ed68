using Bulwark.Game.Flow;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Axes = Bulwark.Platform.Devices.InputState;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Input;

/// <summary>
/// Starts the level on the first press of the screen that does not land on a control, on a submit press (Space,
/// Enter, a gamepad's A or Start), or on steering sideways with the keys or the pad (the keyboard's drag), once the
/// scene has been loaded for more than a tenth of a second and while the settings menu is closed. Starting a level that
/// has already started does nothing, so it keeps listening harmlessly afterwards.
/// </summary>
public sealed class TapToStart : Component
{
    /// <summary>Seconds after the scene load during which presses start nothing.</summary>
    const double SettleTime = 0.1;

    /// <summary>The settings menu; while it is open, presses do not start the level. Unset: the canvas handler's settings panel.</summary>
    public SceneObject? SettingsMenu;

    protected override void Tick()
    {
        var input = Engine.Input;
        // A player who steers with the arrows holds one down to begin, as a finger holds and drags.
        bool submit = input.SubmitPressed || input.GetAxis(Axes.Horizontal) != 0f;
        if (!input.PointerPressed && !submit) return;
        // A press on a button is the button's. Finger 0 is the first touch; the mouse is asked too, since a desktop
        // press may come without a touch. Space, Enter, a gamepad's A or Start and the steering keys press no button: they always start.
        bool overControl = !submit && (CanvasSystem.IsPointerOverControl(Engine, 0) || CanvasSystem.IsPointerOverControl(Engine));
        if (Engine.Time.TimeSinceLevelLoad <= SettleTime) return;
        if (overControl || MenuOpen()) return;
        var manager = GameManager.instance;
        if (!IsLive(manager))
            throw new InvalidOperationException("the tap to start needs a game manager in the running scene, and there is none");
        manager!.LevelInGame();
    }

    bool MenuOpen()
    {
        var menu = SettingsMenu;
        if (menu == null)
        {
            var canvas = CanvasHandler.instance;
            menu = IsLive(canvas) ? canvas!.settingsPanel : null;
        }
        return menu is { IsAlive: true, ActiveInHierarchy: true };
    }
}
