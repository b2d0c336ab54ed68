using System.Numerics;
using Bulwark.Platform.Rendering;
using GameMaterial = Bulwark.Platform.Rendering.Material;
using GameMesh = Bulwark.Platform.Rendering.Mesh;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The instances of one mesh with one material in a frame, their matrices already in Raylib's form. A batch of rigs
/// holds whole characters of one layout and one look (shading and stripes; each instance brings its own colour), and its
/// instances' matrices carry the rig shader's data instead (see <see cref="Shaders.RigVertex"/>).
/// </summary>
internal sealed class DrawBatch(GameMesh mesh, GameMaterial material, RigLayout? rig = null)
{
    public GameMesh Mesh { get; } = mesh;

    public GameMaterial Material { get; } = material;

    /// <summary>The layout of the rigs this batch draws, or null for a batch of plain meshes.</summary>
    public RigLayout? Rig { get; } = rig;

    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>Distance from the camera of the nearest instance, for drawing translucent batches far to near.</summary>
    public float Distance { get; set; }

    public void Add(in Matrix4x4 raylibTransform)
    {
        if (Count == Transforms.Length)
        {
            var bigger = new Matrix4x4[Transforms.Length * 2];
            Array.Copy(Transforms, bigger, Count);
            Transforms = bigger;
        }
        Transforms[Count++] = raylibTransform;
    }

    public void Clear() => Count = 0;
}
