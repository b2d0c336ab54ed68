using System.Numerics;

namespace Bulwark.Platform.Particles;

/// <summary>A small repeatable random generator of one particle system (xorshift), so effects never draw from the game's shared source.</summary>
internal struct ParticleRandom
{
    uint state;

    public ParticleRandom(int seed)
    {
        // Spread the seed so that neighbouring seeds give unrelated sequences; the state must not be 0.
        uint s = (uint)seed * 0x9E3779B9u + 0x6A09E667u;
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        state = s == 0 ? 0x1234567u : s;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public Vector3 OnUnitSphere()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Next());
}
