using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>Sways its element sideways by <see cref="xAmount"/> and back, <see cref="time"/> seconds each way, for as long as it lives (the drag hint's hand).</summary>
public sealed class UISwipeAnimation : Component
{
    /// <summary>How far it sways, in local units.</summary>
    public float xAmount;

    /// <summary>Seconds of one way, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float time;

    protected override void OnStart()
        => Engine.Tweens.MoveLocalX(SceneObject, Transform.LocalPosition.X + xAmount, time).SetLoopPingPong();
}
