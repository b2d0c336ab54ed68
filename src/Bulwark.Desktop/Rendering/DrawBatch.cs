using System.Numerics;
using Bulwark.Platform.Rendering;
using GameMaterial = Bulwark.Platform.Rendering.Material;
using GameMesh = Bulwark.Platform.Rendering.Mesh;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The instances of one mesh with one material in a frame, their matrices already in Raylib's form. A batch of rigs
/// holds whole characters of one layout and one look (shading and stripes; each instance brings its own colour), and its
/// instances' matrices carry what posing them needs instead (see <see cref="PosedRigs.InstanceData"/>).
/// </summary>
internal sealed class DrawBatch(GameMesh mesh, GameMaterial material, RigLayout? rig = null)
{
    public GameMesh Mesh { get; } = mesh;

    public GameMaterial Material { get; } = material;

    /// <summary>The layout of the rigs this batch draws, or null for a batch of plain meshes.</summary>
    public RigLayout? Rig { get; } = rig;

    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>The renderer's count of the last frame this batch was drawn in.</summary>
    public long LastFrame { get; set; }

    /// <summary>Distance from the camera of the nearest instance, for drawing translucent batches far to near.</summary>
    public float Distance { get; set; }

    float[] depths = new float[16];

    public void Add(in Matrix4x4 raylibTransform) => Add(raylibTransform, 0f);

    /// <summary>Adds an instance at <paramref name="depth"/> from the camera, for <see cref="SortNearToFar"/>.</summary>
    public void Add(in Matrix4x4 raylibTransform, float depth)
    {
        if (Count == Transforms.Length)
        {
            var bigger = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, bigger, Count);
            Transforms = bigger;
            Array.Resize(ref depths, bigger.Length);
        }
        depths[Count] = depth;
        Transforms[Count++] = raylibTransform;
    }

    /// <summary>
    /// Puts the instances in order of their depth, nearest first, so that the depth test spares the fragments of what
    /// the nearer ones hide (the crowd behind its front rows). Equal depths keep no particular order, but the same
    /// instances always come out in the same order.
    /// </summary>
    public void SortNearToFar() => Array.Sort(depths, Transforms, 0, Count);

    public void Clear() => Count = 0;
}
