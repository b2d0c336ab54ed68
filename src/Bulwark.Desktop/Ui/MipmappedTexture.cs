using Raylib_cs;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// Sprite textures uploaded with their mipmaps made on the CPU. Asked to make mipmaps itself, the software renderer
/// compiles a program for each texture format and shape on first use (about 0.1 s each; the square sprites and the
/// rounded corner are two of them, both in the first frame), while halving an image here takes a millisecond.
/// </summary>
internal static unsafe class MipmappedTexture
{
    /// <summary>
    /// A trilinear texture of premultiplied RGBA pixels, <paramref name="width"/> by <paramref name="height"/>, with the
    /// mipmap levels that <see cref="Chain"/> made of them.
    /// </summary>
    public static Texture2D Load(byte[] chain, int width, int height)
    {
        int levels = Levels(width, height);
        var data = Raylib.MemAlloc((uint)chain.Length);
        chain.CopyTo(new Span<byte>(data, chain.Length));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>How many levels a texture of that size has, down to 1 by 1.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++) (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        return levels;
    }

    /// <summary>
    /// Premultiplied RGBA pixels followed by their mipmap levels, down to 1 by 1, as a texture upload takes them: each
    /// level half the one above (rounded down, at least 1), each of its pixels the average of the up to four above it,
    /// as the GPU makes them. (The window library's resizer takes colour as not premultiplied: it brightened the edges
    /// of the small levels.) Safe to call on any thread.
    /// </summary>
    public static byte[] Chain(byte[] rgba, int width, int height)
    {
        int total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var chain = new byte[total];
        rgba.AsSpan(0, width * height * 4).CopyTo(chain);
        int from = 0, to = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[from + (y0 * w + x0) * 4 + c] + chain[from + (y0 * w + x1) * 4 + c]
                            + chain[from + (y1 * w + x0) * 4 + c] + chain[from + (y1 * w + x1) * 4 + c];
                        chain[to + (y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            from = to;
            to += nw * nh * 4;
            (w, h) = (nw, nh);
        }
        return chain;
    }
}
