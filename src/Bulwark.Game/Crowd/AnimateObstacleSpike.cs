using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Raises and lowers a spike for ever between the height of <see cref="startPoint"/> and the height it has in the scene,
/// one stroke every <see cref="animationTime"/> seconds. Its local x and z are those of <see cref="startPoint"/>.
/// </summary>
public sealed class AnimateObstacleSpike : Component
{
    /// <summary>Where the spike starts, local position.</summary>
    public Vector3 startPoint;

    /// <summary>The spike's local position in the scene (read on start).</summary>
    public Vector3 endPoint;

    /// <summary>Seconds one stroke takes, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float animationTime = 1f;

    /// <summary>The easing of each stroke.</summary>
    public Ease tweenType;

    /// <summary>The moving part.</summary>
    public SceneObject? spike;

    protected override void OnStart()
    {
        if (spike == null || !SceneObject.IsLive(spike)) return;
        endPoint = spike.Transform.LocalPosition;
        spike.Transform.LocalPosition = startPoint;
        Engine.Tweens.MoveLocalY(spike, endPoint.Y, animationTime).SetEase(tweenType).SetLoopPingPong();
    }
}
