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
    /// Starts painting the shapes that do not depend on a thickness on other threads, so that they are ready by the
    /// first frame that draws them (painting them all takes a good part of a first frame).
    /// </summary>
    public SpriteTextures()
    {
        foreach (var shape in Enum.GetValues<SpriteShape>())
            if (shape is not (SpriteShape.Ring or SpriteShape.Star or SpriteShape.BarPiece))
                painting[shape] = Task.Run(() => SpritePainter.Paint(shape, 0f));
    }

    public Texture2D Get(SpriteShape shape, float thickness)
    {
        // Only the outlined shapes depend on the thickness.
        if (shape is not (SpriteShape.Ring or SpriteShape.Star)) thickness = 0f;
        if (shape == SpriteShape.BarPiece) shape = SpriteShape.RoundedRectangle;
        var key = (shape, MathF.Round(thickness, 3));
        if (textures.TryGetValue(key, out var texture)) return texture;
        var pixels = painting.Remove(shape, out var painted) ? painted.GetAwaiter().GetResult() : SpritePainter.Paint(shape, thickness);
        int side = shape switch
        {
            SpriteShape.RoundedRectangle => SpritePainter.RoundedSize,
            SpriteShape.Rectangle => 4,
            _ => SpritePainter.Size,
        };
        texture = Load(pixels, side, side);
        textures[key] = texture;
        return texture;
    }

    static Texture2D Load(byte[] pixels, int width, int height)
    {
        Premultiply(pixels);
        var texture = MipmappedTexture.FromPremultiplied(pixels, width, height);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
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
