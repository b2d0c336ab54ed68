using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Crowd;

/// <summary>The turn of the rotators that swing about a pivot object.</summary>
internal static class RotatorPivot
{
    /// <summary>A rotator laid out without its pivot stays still; the level designer hears of it once.</summary>
    public static void Check(Component rotator, SceneObject? target)
    {
        if (target == null)
            rotator.Engine.Log.Error($"[OBSTACLE] {rotator.GetType().Name} on '{rotator.SceneObject.Path}' has no target to turn around; it stays still");
    }

    public static void Turn(Transform transform, SceneObject? target, Vector3 axis, float degrees)
    {
        if (target == null || !target.IsAlive || axis.LengthSquared() < 1e-12f) return;
        transform.RotateAround(target.Transform.Position, axis, degrees);
    }
}
