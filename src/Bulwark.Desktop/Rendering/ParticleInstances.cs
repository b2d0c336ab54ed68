using System.Numerics;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The particles of one mesh drawn in one instanced call: their matrices in Raylib's form, each carrying the particle's
/// colour in the row a rigid transform leaves at (0, 0, 0, 1) (see <see cref="ParticleShaders"/>), and their squared
/// distances from the camera for drawing translucent ones far to near. The arrays only grow, so a steady effect
/// allocates nothing.
/// </summary>
internal sealed class ParticleInstances
{
    Matrix4x4[] transforms = new Matrix4x4[64];
    float[] keys = new float[64];

    /// <summary>The instance matrices; the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Transforms => transforms;

    public int Count { get; private set; }

    /// <summary>Squared distance from the camera of the nearest instance.</summary>
    public float NearestSquared { get; private set; } = float.MaxValue;

    public void Clear()
    {
        Count = 0;
        NearestSquared = float.MaxValue;
    }

    /// <summary>Adds one particle: its game-form rotation and scale rows, its position and its colour.</summary>
    public void Add(Vector3 x, Vector3 y, Vector3 z, Vector3 position, Vector4 color, float distanceSquared)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, Count * 2);
            Array.Resize(ref keys, Count * 2);
        }
        // The transpose of the game's row-vector matrix (rows x, y, z, position), written straight into Raylib's
        // column-vector form, with the colour in the bottom row.
        transforms[Count] = new Matrix4x4(
            x.X, y.X, z.X, position.X,
            x.Y, y.Y, z.Y, position.Y,
            x.Z, y.Z, z.Z, position.Z,
            color.X, color.Y, color.Z, color.W);
        // Negated, so that sorting in ascending order puts the farthest first.
        keys[Count] = -distanceSquared;
        Count++;
        if (distanceSquared < NearestSquared) NearestSquared = distanceSquared;
    }

    /// <summary>Orders the instances from the farthest to the nearest, so that blending covers what lies behind.</summary>
    public void SortFarToNear()
    {
        if (Count > 1) Array.Sort(keys, transforms, 0, Count);
    }
}
