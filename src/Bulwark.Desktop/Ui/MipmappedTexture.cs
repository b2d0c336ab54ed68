using Raylib_cs;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// Textures uploaded with their mipmaps made on the CPU. Asked to make mipmaps itself, the software renderer compiles
/// a program for each texture format and shape on first use (about 0.1 s each; the font atlas, the square sprites and
/// the rounded corner are three of them, all in the first frame), while halving an image here takes a millisecond.
/// </summary>
internal static class MipmappedTexture
{
    /// <summary>
    /// A trilinear texture of <paramref name="image"/> with every mipmap level; the image gets the levels too and stays
    /// the caller's to unload. Its id is 0 when the texture could not be made.
    /// </summary>
    public static Texture2D Load(ref Image image)
    {
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>
    /// <paramref name="texture"/> given mipmaps: read back, halved here and uploaded again in its place; kept as it is
    /// (with no mipmaps) when that fails.
    /// </summary>
    public static void AddMipmaps(ref Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Width <= 0) return;
            var mipmapped = Load(ref image);
            if (mipmapped.Id == 0) return;
            Raylib.UnloadTexture(texture);
            texture = mipmapped;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
