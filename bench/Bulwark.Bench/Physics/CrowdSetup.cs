using System.Numerics;

namespace Bulwark.Bench.Physics;

/// <summary>The crowd both worlds simulate: the same bodies, placement, drive and settings.</summary>
internal static class CrowdSetup
{
    public const int Bodies = 1000;
    public const float Step = 0.02f;
    public const float Radius = 0.5f;
    public const float Height = 2f;
    public const float Mass = 1f;
    public const float ForcePerMass = 8f;
    public const float MaxSpeed = 3f;
    public const float AngularDrag = 0.05f;
    public const float GroundSize = 200f;

    /// <summary>Capsules on a grid, standing on the ground, never overlapping.</summary>
    public static Vector3 Start(int i) => new((i % 32 - 15.5f) * 1.4f, Height / 2f, (i / 32 - 15.5f) * 1.4f);

    /// <summary>The point the crowd runs at: it circles the middle of the ground.</summary>
    public static Vector3 Target(double time) => new(MathF.Cos((float)time * 0.3f) * 6f, 0f, MathF.Sin((float)time * 0.3f) * 6f);

    /// <summary>The horizontal unit direction from <paramref name="position"/> to the target, or zero on it.</summary>
    public static Vector3 Towards(Vector3 position, double time)
    {
        var d = Target(time) - position;
        d.Y = 0f;
        var length = d.Length();
        return length > 1e-4f ? d / length : Vector3.Zero;
    }

    /// <summary>The speed cap: a velocity longer than <see cref="MaxSpeed"/> keeps its direction at that length.</summary>
    public static Vector3 Cap(Vector3 v) => v.Length() > MaxSpeed ? Vector3.Normalize(v) * MaxSpeed : v;

    /// <summary>Jitter2's per-step damping for a drag per second, as the engine converts it.</summary>
    public static float Damping(float drag) => drag * Step / (1f + drag * Step);
}
