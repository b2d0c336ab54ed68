using Bulwark.Platform.Canvas;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>
/// Shows its element fully for <see cref="delay"/> seconds, fades it out over <see cref="time"/> and then switches
/// the element off; showing it again replays the fade (a hint that clears itself away).
/// </summary>
public sealed class UIFadeOut : Component
{
    /// <summary>The group whose alpha fades.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Seconds of the fade, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float time = 1f;

    /// <summary>Seconds fully shown before the fade.</summary>
    public float delay = 1f;

    protected override void OnEnable()
    {
        var group = canvasGroup
            ?? throw new InvalidOperationException($"[UI] '{SceneObject.Path}' fades out, but it has no canvasGroup to fade");
        group.Alpha = 1f;
        Engine.Tweens.Alpha(group, 0f, time).SetEase(Ease.InSine).SetDelay(delay).SetOnComplete(() => SceneObject.SetActive(false));
    }
}
