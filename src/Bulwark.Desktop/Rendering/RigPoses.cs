using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The poses of every rig drawn in a frame: for each part its bone, and once worked out its local-to-world matrix
/// (System.Numerics form) and the world position of the part's own origin, where the hazard stripes of a part drawn
/// alone would be measured from. A frame names the bones as it gathers the rigs; the matrices are worked out by
/// <see cref="Resolve"/> where the rigs are posed, on worker threads, each rig's by one thread. Each rig instance
/// carries the index of its first part.
/// </summary>
internal sealed class RigPoses
{
    Transform[] boneOf = new Transform[256];
    Vector3[] offsets = new Vector3[256];
    Matrix4x4[] bones = new Matrix4x4[256];
    Vector3[] origins = new Vector3[256];

    /// <summary>Parts named this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Room for a rig of <paramref name="parts"/> parts; returns the index of its first.</summary>
    public int Begin(int parts)
    {
        int need = Count + parts;
        if (need > bones.Length)
        {
            int size = Math.Max(need, bones.Length * 2);
            Array.Resize(ref boneOf, size);
            Array.Resize(ref offsets, size);
            Array.Resize(ref bones, size);
            Array.Resize(ref origins, size);
        }
        int first = Count;
        Count = need;
        return first;
    }

    /// <summary>Sets part <paramref name="part"/> of the rig at <paramref name="first"/>: its bone, and where the part stands from it.</summary>
    public void Set(int first, int part, Transform bone, Vector3 offset)
    {
        boneOf[first + part] = bone;
        offsets[first + part] = offset;
    }

    /// <summary>
    /// Works out the matrices of the <paramref name="parts"/> parts of the rig at <paramref name="first"/> from their
    /// bones' world poses, and with <paramref name="withOrigins"/> their origins. It only reads the scene (see
    /// <see cref="Transform.ReadWorldPose"/>), so rigs may be worked out on several threads while the scene stands still.
    /// </summary>
    public void Resolve(int first, int parts, bool withOrigins)
    {
        for (int i = first; i < first + parts; i++)
        {
            var (position, rotation, scale) = boneOf[i].ReadWorldPose();
            var m = SceneRenderer.Affine(position, rotation, scale);
            bones[i] = m;
            origins[i] = withOrigins ? Vector3.Transform(offsets[i], m) : default;
        }
    }

    /// <summary>The matrices of the <paramref name="parts"/> parts of the rig at <paramref name="first"/>, once resolved.</summary>
    public ReadOnlySpan<Matrix4x4> Bones(int first, int parts) => bones.AsSpan(first, parts);

    /// <summary>The origins of the <paramref name="parts"/> parts of the rig at <paramref name="first"/>, once resolved with them.</summary>
    public ReadOnlySpan<Vector3> Origins(int first, int parts) => origins.AsSpan(first, parts);
}
