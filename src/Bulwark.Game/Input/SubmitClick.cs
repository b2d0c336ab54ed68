using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Input;

/// <summary>
/// Clicks the button on its object when the player presses a submit key (Space, Enter, a gamepad's A or Start), so
/// that a panel's main button can be pressed without the mouse. A button that cannot be clicked yet (hidden, or
/// still waiting out its delay) ignores the press.
/// </summary>
public sealed class SubmitClick : Component
{
    protected override void Tick()
    {
        if (!Engine.Input.SubmitPressed) return;
        SceneObject.GetComponent<Button>()?.Click();
    }
}
