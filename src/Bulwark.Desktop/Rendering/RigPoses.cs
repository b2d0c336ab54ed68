using System.Numerics;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The poses of every rig drawn in a frame: for each part its local-to-world matrix (System.Numerics form) and the
/// world position of the part's own origin, where the hazard stripes of a part drawn alone would be measured from. A
/// frame fills them as it gathers the rigs; each rig instance carries the index of its first part.
/// </summary>
internal sealed class RigPoses
{
    Matrix4x4[] bones = new Matrix4x4[256];
    Vector3[] origins = new Vector3[256];

    /// <summary>Parts filled this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for a rig of <paramref name="parts"/> parts; returns the index of its first.</summary>
    public int Begin(int parts)
    {
        int need = Count + parts;
        if (need > bones.Length)
        {
            int size = Math.Max(need, bones.Length * 2);
            Array.Resize(ref bones, size);
            Array.Resize(ref origins, size);
        }
        int first = Count;
        Count = need;
        return first;
    }

    /// <summary>Sets part <paramref name="part"/> of the rig at <paramref name="first"/>: its bone's matrix <paramref name="m"/> and its origin in the world.</summary>
    public void Set(int first, int part, in Matrix4x4 m, Vector3 origin)
    {
        bones[first + part] = m;
        origins[first + part] = origin;
    }

    /// <summary>The matrices of the <paramref name="parts"/> parts of the rig at <paramref name="first"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Bones(int first, int parts) => bones.AsSpan(first, parts);

    /// <summary>The origins of the <paramref name="parts"/> parts of the rig at <paramref name="first"/>.</summary>
    public ReadOnlySpan<Vector3> Origins(int first, int parts) => origins.AsSpan(first, parts);
}
