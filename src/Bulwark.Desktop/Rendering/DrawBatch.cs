using System.Numerics;
using GameMaterial = Bulwark.Platform.Rendering.Material;
using GameMesh = Bulwark.Platform.Rendering.Mesh;

namespace Bulwark.Desktop.Rendering;

/// <summary>The instances of one mesh with one material in a frame, their matrices already in Raylib's form.</summary>
internal sealed class DrawBatch(GameMesh mesh, GameMaterial material)
{
    public GameMesh Mesh { get; } = mesh;

    public GameMaterial Material { get; } = material;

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
