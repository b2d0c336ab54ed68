using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>Pulses its element between <see cref="beginScale"/> and <see cref="endScale"/> times its size, <see cref="period"/> seconds each way, for as long as it lives.</summary>
public sealed class WavingText : Component
{
    /// <summary>Seconds of one way, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float period;

    /// <summary>The pulse's easing curve.</summary>
    public Ease tweenType;

    /// <summary>The smallest size, as a factor of the element's own.</summary>
    public float beginScale;

    /// <summary>The largest size, as a factor of the element's own.</summary>
    public float endScale;

    protected override void OnStart()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = s * beginScale;
        Engine.Tweens.ScaleLocal(SceneObject, s * endScale, period).SetEase(tweenType).SetLoopPingPong();
    }
}
