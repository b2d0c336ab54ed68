using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Timing;

namespace Bulwark.Game.Services;

/// <summary>Projections onto the coordinate planes, distances on the ground plane and random points around a centre.</summary>
public static class VectorUtil
{
    /// <summary>(x, 0, z).</summary>
    public static Vector3 OnlyXZ(Vector3 point) => new(point.X, 0f, point.Z);

    /// <summary>(x, y, 0).</summary>
    public static Vector3 OnlyXY(Vector3 point) => new(point.X, point.Y, 0f);

    /// <summary>(0, y, z).</summary>
    public static Vector3 OnlyYZ(Vector3 point) => new(0f, point.Y, point.Z);

    /// <summary>
    /// A random point inside the ball of <paramref name="radius"/> around <paramref name="point"/>. With
    /// <paramref name="xzPlane"/> the height offset is dropped (x and z are not rescaled), so the result keeps
    /// <paramref name="point"/>'s y. One draw from <paramref name="random"/>, by default the game's shared source.
    /// </summary>
    public static Vector3 GetRandomPointInCircle(Vector3 point, float radius, bool xzPlane, RandomSource? random = null)
    {
        var u = (random ?? GameContext.Random(nameof(GetRandomPointInCircle))).InsideUnitSphere;
        return Offset(point, u, radius, xzPlane);
    }

    /// <summary>
    /// A random point on the sphere of <paramref name="radius"/> around <paramref name="point"/>. With
    /// <paramref name="xzPlane"/> the height offset is dropped, so the ground distance lies anywhere from 0 to
    /// <paramref name="radius"/>. One draw from <paramref name="random"/>, by default the game's shared source.
    /// </summary>
    public static Vector3 GetRandomPointOnCircle(Vector3 point, float radius, bool xzPlane, RandomSource? random = null)
    {
        var u = (random ?? GameContext.Random(nameof(GetRandomPointOnCircle))).OnUnitSphere;
        return Offset(point, u, radius, xzPlane);
    }

    static Vector3 Offset(Vector3 point, Vector3 u, float radius, bool xzPlane)
        => new(point.X + u.X * radius, point.Y + (xzPlane ? 0f : u.Y * radius), point.Z + u.Z * radius);

    /// <summary>(first.x, second.y, first.z).</summary>
    public static Vector3 CombineXZAndY(Vector3 first, Vector3 second) => new(first.X, second.Y, first.Z);

    /// <summary>The distance between the two points on the ground plane; heights never count.</summary>
    public static float DistanceXZ(Vector3 first, Vector3 second) => MathF.Sqrt(SquareDistanceXZ(first, second));

    /// <summary>The squared distance between the two points on the ground plane.</summary>
    public static float SquareDistanceXZ(Vector3 first, Vector3 second)
    {
        float dz = first.Z - second.Z;
        float dx = first.X - second.X;
        return dz * dz + dx * dx;
    }
}
