using System.Numerics;

namespace Bulwark.Game.Cameras;

/// <summary>
/// The critically damped follow law of the follow camera and the lane runners: a spring that closes on a moving goal
/// as fast as it can without ever swinging past it, and without a speed limit. The caller keeps the velocity state
/// between ticks, one per smoothed value.
/// </summary>
public static class DampedSmoothing
{
    /// <summary>The shortest smoothing time used; shorter ones (0 included) land on the goal in practically one tick.</summary>
    public const float MinimumSmoothTime = 0.0001f;

    /// <summary>
    /// One step from <paramref name="current"/> towards <paramref name="goal"/>. <paramref name="velocity"/> is the
    /// velocity state, in units per second, read and written back; <paramref name="smoothTime"/> is roughly the time
    /// the value takes to reach the goal, in seconds; <paramref name="deltaTime"/> is the tick's time step. A step that
    /// would pass the goal stops on it and zeroes the velocity. A step of 0 seconds leaves the value where it is.
    /// </summary>
    public static Vector3 Smooth(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float k = Decay(smoothTime, deltaTime, out float omega);
        var d = current - goal;
        var s = (velocity + omega * d) * deltaTime;
        velocity = (velocity - omega * s) * k;
        var result = goal + (d + s) * k;
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The same step for one number; see <see cref="Smooth(Vector3, Vector3, ref Vector3, float, float)"/>.</summary>
    public static float Smooth(float current, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        float k = Decay(smoothTime, deltaTime, out float omega);
        float d = current - goal;
        float s = (velocity + omega * d) * deltaTime;
        velocity = (velocity - omega * s) * k;
        float result = goal + (d + s) * k;
        if ((goal - current) * (result - goal) > 0f)
        {
            result = goal;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>The spring's decay over one step: a close fit of e^(−ω·dt), with ω = 2 / smoothing time.</summary>
    static float Decay(float smoothTime, float deltaTime, out float omega)
    {
        // Also catches NaN, which would otherwise spread into the camera's position for good.
        float t = smoothTime > MinimumSmoothTime ? smoothTime : MinimumSmoothTime;
        omega = 2f / t;
        float x = omega * deltaTime;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }
}
