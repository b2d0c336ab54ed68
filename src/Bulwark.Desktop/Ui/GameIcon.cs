using System.Buffers.Binary;
using System.IO.Compression;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// The game's icon, drawn here in code: the blue character shoving the yellow buffer at two red enemies, on a sky
/// and a strip of green ground, in a rounded square. The window takes it at start-up; <c>bulwark.ico</c>, the
/// program file's icon on Windows, is made from it (a test holds the two alike and rewrites the file when asked).
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes kept in <c>bulwark.ico</c>.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 256];

    /// <summary>Samples per pixel along each axis: edges are smoothed by averaging 4 × 4 samples.</summary>
    const int Samples = 4;

    readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

    static readonly Rgba SkyTop = new(130, 200, 255), SkyBottom = new(70, 145, 235), Ground = new(88, 190, 104),
        Outline = new(36, 40, 56), Buffer = new(255, 204, 51), Character = new(45, 95, 225), Enemy = new(228, 52, 52);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, rows top to bottom.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                        float alpha = c.A / 255f;
                        r += c.R * alpha;
                        g += c.G * alpha;
                        b += c.B * alpha;
                        a += alpha;
                    }
                }
                int i = (py * size + px) * 4;
                const int n = Samples * Samples;
                pixels[i] = a > 0 ? (byte)MathF.Round(r / a) : (byte)0;
                pixels[i + 1] = a > 0 ? (byte)MathF.Round(g / a) : (byte)0;
                pixels[i + 2] = a > 0 ? (byte)MathF.Round(b / a) : (byte)0;
                pixels[i + 3] = (byte)MathF.Round(a / n * 255f);
            }
        }
        return pixels;
    }

    /// <summary>The colour at a point of the unit square (x right, y down).</summary>
    static Rgba Sample(float x, float y)
    {
        if (!RoundedBox(x, y, 0.02f, 0.02f, 0.98f, 0.98f, 0.2f)) return new Rgba(0, 0, 0, 0);
        // Two enemies beyond the buffer, the front one overlapped by it.
        if (RoundedBox(x, y, 0.36f, 0.36f, 0.80f, 0.78f, 0.07f))
            return RoundedBox(x, y, 0.40f, 0.40f, 0.76f, 0.74f, 0.04f) ? Stripe(x, y) : Outline;
        if (Figure(x, y, 0.86f, 0.28f, 0.07f, out bool enemyEdge)) return enemyEdge ? Outline : Enemy;
        if (Figure(x, y, 0.85f, 0.56f, 0.07f, out enemyEdge)) return enemyEdge ? Outline : Enemy;
        if (Figure(x, y, 0.22f, 0.42f, 0.09f, out bool edge)) return edge ? Outline : Character;
        if (y > 0.80f) return Ground;
        float t = Math.Clamp((y - 0.02f) / 0.78f, 0f, 1f);
        return new Rgba(Lerp(SkyTop.R, SkyBottom.R, t), Lerp(SkyTop.G, SkyBottom.G, t), Lerp(SkyTop.B, SkyBottom.B, t));
    }

    /// <summary>The buffer's face: yellow with one darker band, so it reads as a block even at 16 pixels.</summary>
    static Rgba Stripe(float x, float y) => y > 0.62f ? new Rgba(230, 170, 30) : Buffer;

    /// <summary>A character of the game seen from the side: a round head over a rounded body, outlined.</summary>
    static bool Figure(float x, float y, float cx, float headY, float head, out bool edge)
    {
        const float line = 0.03f;
        edge = false;
        float bodyTop = headY + head * 0.9f, bodyBottom = headY + head * 3.4f;
        float dx = x - cx, dy = y - headY;
        bool inHead = dx * dx + dy * dy <= (head + line) * (head + line);
        bool inBody = RoundedBox(x, y, cx - head * 1.2f - line, bodyTop - line, cx + head * 1.2f + line, bodyBottom + line, head * 0.8f);
        if (!inHead && !inBody) return false;
        bool headFill = dx * dx + dy * dy <= head * head;
        bool bodyFill = RoundedBox(x, y, cx - head * 1.2f, bodyTop, cx + head * 1.2f, bodyBottom, head * 0.6f);
        edge = !headFill && !bodyFill;
        return true;
    }

    static bool RoundedBox(float x, float y, float left, float top, float right, float bottom, float radius)
    {
        if (x < left || x > right || y < top || y > bottom) return false;
        float cx = Math.Clamp(x, left + radius, right - radius), cy = Math.Clamp(y, top + radius, bottom - radius);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= radius * radius;
    }

    static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    /// <summary>The icon at <paramref name="size"/> pixels as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        var pixels = Pixels(size);
        var raw = new MemoryStream();
        for (int row = 0; row < size; row++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(pixels, row * size * 4, size * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon file holding the icon at each of <see cref="IcoSizes"/>, each as a PNG.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToList();
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((short)0);
        w.Write((short)1); // an icon
        w.Write((short)images.Count);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            byte side = IcoSizes[i] >= 256 ? (byte)0 : (byte)IcoSizes[i];
            w.Write(side);
            w.Write(side);
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((short)1); // colour planes
            w.Write((short)32); // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ico.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
