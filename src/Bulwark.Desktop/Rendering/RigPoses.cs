using System.Numerics;
using Raylib_cs;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// The poses of every rig drawn in a frame, in a float texture the rig shader reads: one matrix per part, as the three
/// rows of its local-to-world transform and the world position of the part's own origin (where the hazard stripes of
/// a part drawn alone would be measured from), four texels to a part, so a part's texels stay in one row. A frame fills the poses, uploads them once, and each rig instance carries the first texel of its own.
/// </summary>
internal sealed unsafe class RigPoses : IDisposable
{
    /// <summary>Texels in a row; the shader splits a texel index with the same number.</summary>
    public const int Width = 1024;

    /// <summary>Texels one part's matrix takes.</summary>
    public const int TexelsPerPart = 4;

    Vector4[] texels = new Vector4[Width * 8];
    int rows;
    uint textureId;

    /// <summary>Texels filled this frame.</summary>
    public int Count { get; private set; }

    /// <summary>The texture, as a material map the rig shader samples; valid after <see cref="Upload"/>.</summary>
    public Texture2D Texture => new() { Id = textureId, Width = Width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };

    public void Clear() => Count = 0;

    /// <summary>Room for a rig of <paramref name="parts"/> parts; returns its first texel.</summary>
    public int Begin(int parts)
    {
        int need = Count + parts * TexelsPerPart;
        if (need > texels.Length) Array.Resize(ref texels, Math.Max(need, texels.Length * 2));
        int first = Count;
        Count = need;
        return first;
    }

    /// <summary>
    /// Writes the bone's local-to-world matrix <paramref name="m"/> (System.Numerics form) of part <paramref name="part"/>
    /// of the rig at <paramref name="first"/>, and the world position of the part's origin.
    /// </summary>
    public void Set(int first, int part, in Matrix4x4 m, Vector3 origin)
    {
        int at = first + part * TexelsPerPart;
        // The rows of the column-vector form, so the shader takes dot products with (x, y, z, 1).
        texels[at] = new Vector4(m.M11, m.M21, m.M31, m.M41);
        texels[at + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
        texels[at + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        texels[at + 3] = new Vector4(origin, 1f);
    }

    /// <summary>Sends this frame's poses to the GPU, growing the texture when they no longer fit.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        int used = (Count + Width - 1) / Width;
        if (used > rows || textureId == 0)
        {
            if (textureId != 0) Rlgl.UnloadTexture(textureId);
            rows = Math.Max(8, (int)BitOperations.RoundUpToPowerOf2((uint)used));
            textureId = Rlgl.LoadTexture(null, Width, rows, PixelFormat.UncompressedR32G32B32A32, 1);
            if (textureId == 0) throw new InvalidOperationException("the graphics driver cannot hold the rigs' poses in a float texture");
        }
        if (texels.Length < used * Width) Array.Resize(ref texels, used * Width);
        fixed (Vector4* data = texels) Rlgl.UpdateTexture(textureId, 0, 0, Width, used, PixelFormat.UncompressedR32G32B32A32, data);
    }

    public void Dispose()
    {
        if (textureId != 0) Rlgl.UnloadTexture(textureId);
        textureId = 0;
    }
}
