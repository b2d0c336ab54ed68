using System.Numerics;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>The movements a <see cref="PanelMotion"/> gives its element.</summary>
public enum PanelMotionKind
{
    /// <summary>Breathes: grows by <see cref="PanelMotion.amount"/> of its size and back, for ever.</summary>
    Pulse = 0,

    /// <summary>Sways sideways by <see cref="PanelMotion.amount"/> local units and back, for ever.</summary>
    Sway = 1,

    /// <summary>Pops up from nothing to its size, overshooting a little, every time it is shown.</summary>
    PopIn = 2,
}

/// <summary>
/// Keeps a panel element alive on the screen: the hint on the start panel breathes and sways, the stars and buttons of
/// the end panels pop up when their panel appears. The breathing and swaying start the first time the element is shown
/// and go on until it is removed; the pop replays each time it is shown again.
/// </summary>
public sealed class PanelMotion : Component
{
    /// <summary>Which movement.</summary>
    public PanelMotionKind kind;

    /// <summary>Pulse: the fraction of its size it grows by; sway: the distance in local units (reference units on a canvas).</summary>
    public float amount = 0.1f;

    /// <summary>Seconds of one way of a pulse or a sway, or of the whole pop.</summary>
    public float period = 0.6f;

    /// <summary>Pop: seconds after the element is shown before it pops.</summary>
    public float delay;

    Vector3 restScale;
    bool rested;
    Tween? running;

    protected override void OnEnable()
    {
        if (!rested)
        {
            restScale = Transform.LocalScale;
            rested = true;
        }
        var tweens = Engine.Tweens;
        switch (kind)
        {
            case PanelMotionKind.Pulse:
                if (running is { IsDone: false }) return;
                running = tweens.ScaleLocal(SceneObject, restScale * (1f + amount), period).SetEase(Ease.InOutSine).SetLoopPingPong();
                break;
            case PanelMotionKind.Sway:
                if (running is { IsDone: false }) return;
                running = tweens.MoveLocalX(SceneObject, Transform.LocalPosition.X + amount, period).SetEase(Ease.InOutSine).SetLoopPingPong();
                break;
            case PanelMotionKind.PopIn:
                running?.Cancel();
                Transform.LocalScale = Vector3.Zero;
                running = tweens.ScaleLocal(SceneObject, restScale, period).SetDelay(delay).SetEase(Ease.OutBack);
                break;
        }
    }
}
