using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// Applies the vibration setting ("VibrateOn") to the haptics: while it is off every haptic the game asks for is
/// dropped (on the desktop, the picture no longer shakes). The setting is applied when the handler is made, again on
/// its start, and whenever the vibration toggle is clicked.
/// </summary>
public sealed class VibrationHandler : Component
{
    /// <summary>The preferences key of the vibration setting (1 on, 0 off; on when never set).</summary>
    public const string VibrateKey = "VibrateOn";

    /// <summary>The vibration handler created last.</summary>
    [ThreadStatic]
    public static VibrationHandler? instance;

    /// <summary>True while the stored setting is on; rewritten at every check.</summary>
    public bool allowedToVibrate;

    protected override void OnCreate()
    {
        instance = this;
        // Applied before any component of the scene starts, so the first haptic of the level already follows it.
        CheckPreferenceChange();
    }

    protected override void OnStart() => CheckPreferenceChange();

    /// <summary>Reads the vibration setting and switches the haptics on or off accordingly.</summary>
    public void CheckPreferenceChange()
    {
        int v = Engine.Preferences.GetInt(VibrateKey, 1);
        allowedToVibrate = v != 0;
        Engine.Haptics.Enabled = v != 0;
    }
}
