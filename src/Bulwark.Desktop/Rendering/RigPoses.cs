using System.Numerics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The poses of every rig drawn in a frame: for each rig its parts, and once worked out each part's local-to-world
/// matrix (System.Numerics form) and the world position of the part's own origin, where the hazard stripes of a part
/// drawn alone would be measured from. A frame names each rig's parts as it gathers the rigs; the matrices are worked
/// out by <see cref="Resolve"/> where the rigs are posed, on worker threads, each rig's by one thread, which also
/// spares the gathering thread from reading the parts. Each rig instance carries the index of its first part.
/// </summary>
internal sealed class RigPoses
{
    IReadOnlyList<RigPart>?[] partsFrom = new IReadOnlyList<RigPart>?[256];
    Matrix4x4[] bones = new Matrix4x4[256];
    Vector3[] origins = new Vector3[256];

    /// <summary>Parts named this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Forgets the last frame's rigs (and lets their parts go).</summary>
    public void Clear()
    {
        Array.Clear(partsFrom, 0, Count);
        Count = 0;
    }

    /// <summary>Names a rig's <paramref name="parts"/>, as they stand while the frame is drawn; returns the index of its first.</summary>
    public int Add(IReadOnlyList<RigPart> parts)
    {
        int need = Count + parts.Count;
        if (need > bones.Length)
        {
            int size = Math.Max(need, bones.Length * 2);
            Array.Resize(ref partsFrom, size);
            Array.Resize(ref bones, size);
            Array.Resize(ref origins, size);
        }
        int first = Count;
        partsFrom[first] = parts;
        Count = need;
        return first;
    }

    /// <summary>
    /// Works out the matrices of the <paramref name="parts"/> parts of the rig at <paramref name="first"/> from their
    /// bones' world poses, and with <paramref name="withOrigins"/> their origins. It only reads the scene (see
    /// <see cref="Transform.ReadWorldPose"/>), so rigs may be worked out on several threads while the scene stands still.
    /// </summary>
    public void Resolve(int first, int parts, bool withOrigins)
    {
        var list = partsFrom[first] ?? throw new InvalidOperationException($"no rig was named at part {first}");
        for (int i = 0; i < parts; i++)
        {
            var part = list[i];
            var (position, rotation, scale) = part.Bone.ReadWorldPose();
            var m = SceneRenderer.Affine(position, rotation, scale);
            bones[first + i] = m;
            origins[first + i] = withOrigins ? Vector3.Transform(part.Offset.Translation, m) : default;
        }
    }

    /// <summary>The matrices of the <paramref name="parts"/> parts of the rig at <paramref name="first"/>, once resolved.</summary>
    public ReadOnlySpan<Matrix4x4> Bones(int first, int parts) => bones.AsSpan(first, parts);

    /// <summary>The origins of the <paramref name="parts"/> parts of the rig at <paramref name="first"/>, once resolved with them.</summary>
    public ReadOnlySpan<Vector3> Origins(int first, int parts) => origins.AsSpan(first, parts);
}
