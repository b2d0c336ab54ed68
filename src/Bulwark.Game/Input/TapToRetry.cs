using Bulwark.Game.Flow;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Input;

/// <summary>
/// Restarts the level on a tap, from 0.2 s after its on start (it usually sits on the fail panel, so from just after
/// the panel appears). A tap that ends on a control is the control's, not a retry. A submit press (Space, Enter, a
/// gamepad's A or Start) retries too.
/// </summary>
public sealed class TapToRetry : Component
{
    /// <summary>Seconds from on start until taps count.</summary>
    const float ArmDelay = 0.2f;

    /// <summary>Becomes true 0.2 s after on start; taps before that are ignored.</summary>
    public bool canBeClicked;

    protected override void OnStart()
    {
        GestureHandler.OnTap += Click;
        Invoke(nameof(CanBeClicked), ArmDelay);
    }

    protected override void OnDestroy() => GestureHandler.OnTap -= Click;

    void CanBeClicked() => canBeClicked = true;

    // Space, Enter or a gamepad's A or Start retry like a tap, once armed. It ticks only while the fail panel it
    // sits on is shown.
    protected override void Tick()
    {
        if (canBeClicked && Engine.Input.SubmitPressed) Essentials.RestartLevel();
    }

    void Click()
    {
        if (!canBeClicked) return;
        // The tap is recognised when the finger lifts, so the pointer's last position is where it ended.
        if (CanvasSystem.IsPointerOverControl(Engine)) return;
        Essentials.RestartLevel();
    }
}
