using System.Numerics;

namespace Bulwark.Platform.Timing;

/// <summary>
/// The one shared random source of a run. Seeded, it repeats exactly; every draw advances it, which every other user
/// of the source observes.
/// </summary>
public sealed class RandomSource
{
    Random random;

    /// <summary>A source with seed 0: like every source, it repeats from run to run.</summary>
    public RandomSource() => random = new Random(0);

    /// <summary>A source that repeats for the same seed.</summary>
    public RandomSource(int seed) => random = new Random(seed);

    /// <summary>Restarts the source from a seed.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A point uniformly distributed inside the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var direction = OnUnitSphere;
            float r = MathF.Cbrt((float)random.NextDouble());
            return direction * r;
        }
    }

    /// <summary>A point uniformly distributed on the unit sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = (float)(random.NextDouble() * 2.0 - 1.0);
            float angle = (float)(random.NextDouble() * Math.PI * 2.0);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }
}
