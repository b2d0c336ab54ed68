namespace Bulwark.Game.Services;

/// <summary>Which setting a toggle of the settings panel controls.</summary>
public enum SettingType
{
    SOUND = 0,
    VIBRATION = 1,
}
