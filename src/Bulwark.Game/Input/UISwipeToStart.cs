using Bulwark.Game.Flow;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Input;

/// <summary>
/// Starts the level once the player has swiped sideways far enough within one second: the first touch's horizontal
/// movement, in screen widths times <see cref="sensitivity"/>, left and right alike, is gathered in windows of one
/// second counted from on start (never carried into the next window), and the level starts when a window's amount
/// passes <see cref="distanceToTrigger"/> more than a tenth of a second after the scene load. Frames in which the touch
/// or the mouse is over a control, or the settings panel is open, gather nothing.
/// </summary>
public sealed class UISwipeToStart : Component
{
    /// <summary>Seconds after the scene load during which the level is not started.</summary>
    const double SettleTime = 0.1;

    /// <summary>Swipe amount that starts the level; expected above 0.</summary>
    public float distanceToTrigger;

    /// <summary>Factor on the per-frame horizontal movement, measured in screen widths.</summary>
    public float sensitivity;

    /// <summary>Swipe amount gathered in the current one-second window.</summary>
    float totalDistanceInTime;

    /// <summary>The screen's width in pixels, read on start.</summary>
    int screenWidth;

#pragma warning disable CS0414 // Kept at −1 with the component's other state; nothing reads it.
    float lastX = -1f;
#pragma warning restore CS0414

    protected override void OnStart()
    {
        screenWidth = Engine.Screen.Width;
        InvokeRepeating(nameof(ResetTimer), 1f, 1f);
    }

    void ResetTimer() => totalDistanceInTime = 0f;

    protected override void Tick()
    {
        if (CanvasSystem.IsPointerOverControl(Engine, 0) || CanvasSystem.IsPointerOverControl(Engine) || SettingsOpen()) return;
        var input = Engine.Input;
        float a = 0f;
        if (input.TouchCount > 0) a = sensitivity * (input.GetTouch(0).DeltaPosition.X / screenWidth);
        totalDistanceInTime += MathF.Abs(a);
        if (totalDistanceInTime > distanceToTrigger && Engine.Time.TimeSinceLevelLoad > SettleTime)
        {
            var manager = GameManager.instance;
            if (!IsLive(manager))
                throw new InvalidOperationException("the swipe to start needs a game manager in the running scene, and there is none");
            manager!.LevelInGame();
        }
    }

    static bool SettingsOpen()
    {
        var canvas = CanvasHandler.instance;
        return IsLive(canvas) && canvas!.settingsPanel is { IsAlive: true, ActiveInHierarchy: true };
    }
}
