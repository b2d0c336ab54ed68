using Bulwark.Platform.Canvas;
using Raylib_cs;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// The sprite shapes as textures, painted once each and mipmapped so they stay smooth when drawn small. They hold
/// premultiplied colour, like the text textures, so the canvas draws both in one blend mode (and the smaller mipmaps
/// get no dark fringes from the transparent pixels around a shape).
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    readonly Dictionary<(SpriteShape, float), Texture2D> textures = [];
    readonly Dictionary<SpriteShape, Task<byte[]>> painting = [];

    /// <summary>
    /// Starts painting the shapes that do not depend on a thickness, and making their mipmaps, on other threads, so that
    /// they are ready by the first frame that draws them (painting them all takes a good part of a first frame).
    /// </summary>
    public SpriteTextures()
    {
        foreach (var shape in Enum.GetValues<SpriteShape>())
            if (shape is not (SpriteShape.Ring or SpriteShape.Star or SpriteShape.BarPiece))
                painting[shape] = Task.Run(() => Levels(shape, 0f));
    }

    static int Side(SpriteShape shape) => shape switch
    {
        SpriteShape.RoundedRectangle => SpritePainter.RoundedSize,
        SpriteShape.Rectangle => 4,
        _ => SpritePainter.Size,
    };

    /// <summary>The shape painted, premultiplied, and its mipmap levels after it.</summary>
    static byte[] Levels(SpriteShape shape, float thickness)
    {
        var pixels = SpritePainter.Paint(shape, thickness);
        Premultiply(pixels);
        return MipmappedTexture.Chain(pixels, Side(shape), Side(shape));
    }

    public Texture2D Get(SpriteShape shape, float thickness)
    {
        // Only the outlined shapes depend on the thickness.
        if (shape is not (SpriteShape.Ring or SpriteShape.Star)) thickness = 0f;
        if (shape == SpriteShape.BarPiece) shape = SpriteShape.RoundedRectangle;
        var key = (shape, MathF.Round(thickness, 3));
        if (textures.TryGetValue(key, out var texture)) return texture;
        var levels = painting.Remove(shape, out var painted) ? painted.GetAwaiter().GetResult() : Levels(shape, thickness);
        texture = MipmappedTexture.Load(levels, Side(shape), Side(shape));
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[key] = texture;
        return texture;
    }

    /// <summary>Multiplies the red, green and blue of each RGBA pixel by its alpha.</summary>
    internal static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            for (int c = 0; c < 3; c++) rgba[i + c] = (byte)((rgba[i + c] * a + 127) / 255);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
