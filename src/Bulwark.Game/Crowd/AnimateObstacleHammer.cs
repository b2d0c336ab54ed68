using System.Numerics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.Crowd;

/// <summary>
/// Swings a hammer for ever: from its starting pose 115° about its own up axis (down axis when it swings left) over
/// <see cref="time"/> seconds, and back. What the hammer does to bodies is its tag's business.
/// </summary>
public sealed class AnimateObstacleHammer : Component
{
    /// <summary>The angle of one swing, degrees.</summary>
    public const float SwingDegrees = 115f;

    /// <summary>Which way the hammer swings.</summary>
    public ObstacleDirection obstacleDirection;

    /// <summary>Seconds one swing takes, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float time = 1f;

    /// <summary>The easing of each swing.</summary>
    public Ease type;

    /// <summary>The swinging part.</summary>
    public SceneObject? hammer;

    /// <summary>The hammer's starting local rotation, Euler degrees (set on start).</summary>
    public Vector3 startRotation;

    protected override void OnStart()
    {
        Vector3 axis;
        switch (obstacleDirection)
        {
            case ObstacleDirection.RIGHT:
                startRotation = new Vector3(115f, 180f, 90f);
                axis = Vector3.UnitY;
                break;
            case ObstacleDirection.LEFT:
                startRotation = new Vector3(65f, 180f, 90f);
                axis = -Vector3.UnitY;
                break;
            default:
                return;
        }
        if (hammer == null || !SceneObject.IsLive(hammer)) return;
        hammer.Transform.LocalRotation = Rotations.Euler(startRotation);
        Engine.Tweens.RotateAround(hammer, axis, SwingDegrees, time).SetEase(type).SetLoopPingPong();
    }
}
