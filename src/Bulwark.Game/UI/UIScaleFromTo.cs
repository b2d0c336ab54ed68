using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>Scales its element from <see cref="from"/> to <see cref="to"/> every time it is shown (a star or a button popping in).</summary>
public sealed class UIScaleFromTo : Component
{
    /// <summary>The scale the element starts at.</summary>
    public Vector3 from;

    /// <summary>The scale it ends at.</summary>
    public Vector3 to;

    /// <summary>End at the scale the element had when it was shown, whatever <see cref="to"/> says.</summary>
    public bool toOriginalSize;

    /// <summary>Seconds the scaling takes, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float time;

    /// <summary>Seconds before it starts.</summary>
    public float delay;

    /// <summary>The scaling's easing curve.</summary>
    public Ease easeType;

    bool sized;
    Tween? running;

    protected override void OnEnable()
    {
        // The element's own size is taken the first time only: shown again while still scaling in, it is not
        // mistaken for the size it had just reached.
        if (toOriginalSize && !sized)
        {
            to = Transform.LocalScale;
            sized = true;
        }
        // A scaling still under way from the last showing would fight the new one.
        running?.Cancel();
        Transform.LocalScale = from;
        running = Engine.Tweens.ScaleLocal(SceneObject, to, time).SetEase(easeType).SetDelay(delay);
    }
}
