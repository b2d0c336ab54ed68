using Bulwark.Game.Flow;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// A toggle of the settings panel: it keeps an on/off flag under its own preferences key (1 on, 0 off, on when never
/// set), shows the off state with a cross and a label, and, as the vibration toggle, has the haptics follow at once.
/// </summary>
public sealed class UIPlayerPrefButton : Component
{
    /// <summary>The preferences key of this toggle.</summary>
    public string playerPref = "";

    /// <summary>The off mark: shown exactly while the setting is off.</summary>
    public Image? cross;

    /// <summary>The state last read from the store (true = on).</summary>
    public bool isOpen;

    /// <summary>The label while the setting is on.</summary>
    public string textEnabled = "";

    /// <summary>The label while the setting is off.</summary>
    public string textDisabled = "";

    /// <summary>The label.</summary>
    public TextElement? settingsText;

    /// <summary>Which setting the toggle controls.</summary>
    public SettingType settingType = SettingType.SOUND;

    protected override void OnStart()
    {
        CheckPlayerPref();
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"[SETTINGS] the toggle '{SceneObject.Path}' has no button to click");
        button.OnClick.AddListener(this, nameof(Click));
    }

    /// <summary>Flips the setting, stores it at once and shows the new state; a haptic confirms it where haptics are on.</summary>
    public void Click()
    {
        var prefs = Engine.Preferences;
        prefs.SetInt(playerPref, isOpen ? 0 : 1);
        prefs.Flush();
        CheckPlayerPref();
        Essentials.Vibrate(HapticTypes.Selection);
    }

    void CheckPlayerPref()
    {
        int v = Engine.Preferences.GetInt(playerPref, 1);
        isOpen = v != 0;
        if (cross != null) cross.SceneObject.SetActive(!isOpen);
        if (settingsText != null) settingsText.Text = isOpen ? textEnabled : textDisabled;
        if (settingType != SettingType.VIBRATION) return;
        var handler = VibrationHandler.instance;
        if (!IsLive(handler))
            throw new InvalidOperationException($"[SETTINGS] the vibration toggle '{SceneObject.Path}' needs a VibrationHandler in the scene");
        handler!.CheckPreferenceChange();
    }
}
