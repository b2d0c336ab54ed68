using Bulwark.Game.Services;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>
/// The facade through which any component reaches haptics, on-screen messages and the level restart without holding
/// references of its own.
/// </summary>
public static class Essentials
{
    /// <summary>
    /// Plays the haptic pattern of that name. Whether anything is felt is the haptics facility's global switch (the
    /// vibration setting); <see cref="HapticTypes.None"/> plays nothing.
    /// </summary>
    public static void Vibrate(HapticTypes hapticType)
        => GameContext.Require(nameof(Vibrate)).Haptics.Play((HapticPattern)(int)hapticType);

    /// <summary>
    /// Shows a short message at the canvas's message point (size 1, life 1 s, move 0.3 s, scale in 0.3 s, scale out
    /// 0.2 s). Without a canvas handler nothing is shown.
    /// </summary>
    public static void DisplayUIMessage(string message)
        => Collaborators.Canvas?.DisplayUIMessage(message, 1f, 1f, 0.3f, 0.3f, 0.2f);

    /// <summary>Reloads the running level through its game manager (no level-started report).</summary>
    /// <exception cref="InvalidOperationException">The running scene has no game manager.</exception>
    public static void RestartLevel()
    {
        var manager = GameManager.instance;
        if (!Component.IsLive(manager))
            throw new InvalidOperationException("Essentials.RestartLevel needs a game manager in the running scene, and there is none");
        manager!.RestartLevel();
    }

    /// <summary>The material of palette slot <paramref name="material"/> of the scene's zoning manager (see <see cref="ZoningManager.GetMaterial"/>).</summary>
    public static Material GetMaterial(Materials material) => ZoningManager.Active().materials[(int)material];

    /// <summary>The colour of palette slot <paramref name="color"/> of the scene's zoning manager (see <see cref="ZoningManager.GetColor"/>).</summary>
    public static Color GetColor(Colors color) => ZoningManager.Active().colors[(int)color];

    /// <summary>The gradient of palette slot <paramref name="gradient"/> of the scene's zoning manager (see <see cref="ZoningManager.GetGradient"/>).</summary>
    public static Gradient GetGradient(Gradients gradient) => ZoningManager.Active().gradients[(int)gradient];
}
