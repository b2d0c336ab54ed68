using Bulwark.Platform.Storage;
using Raylib_cs;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// The text font: the game's own TrueType fonts in the content folder's <c>fonts/</c> (DejaVu Sans and DejaVu Sans Bold,
/// under the licence in <c>fonts/LICENSE.txt</c>), so the game looks the same on every machine; Raylib's own font only
/// when those files are missing, with a warning. Glyphs are rasterised at the size they are drawn at, so text
/// is crisp at every size: a size drawn in two frames running gets its own atlas, and a size that keeps changing (a
/// text growing in) borrows the nearest larger atlas meanwhile.
/// </summary>
internal sealed class FontCache : IDisposable
{
    const int MaxFonts = 48;
    static readonly int[] Buckets = [8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 48, 54, 60, 68, 76, 86, 96, 108, 120, 136, 152, 172, 192, 216, 240, 256];
    static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    readonly string? boldPath;
    readonly string? regularPath;
    readonly Dictionary<(bool Bold, int Size), (Font Font, long LastUsed)> fonts = [];
    HashSet<(bool, int)> askedLastFrame = [];
    HashSet<(bool, int)> askedThisFrame = [];
    long frame;

    /// <summary>The game's bold font, in the content folder.</summary>
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The game's regular font, in the content folder.</summary>
    public const string RegularFile = "fonts/DejaVuSans.ttf";

    public FontCache(Log log, string contentDirectory)
    {
        boldPath = Usable(Path.Combine(contentDirectory, BoldFile));
        regularPath = Usable(Path.Combine(contentDirectory, RegularFile)) ?? boldPath;
        boldPath ??= regularPath;
        if (boldPath != null) log.Info($"[TEXT] fonts {boldPath}, {regularPath}");
        else log.Warning($"[TEXT] the game's fonts ({BoldFile}, {RegularFile}) are missing from {contentDirectory}; using Raylib's own font");
    }

    /// <summary>True when the game's own fonts are used.</summary>
    public bool HasGameFont => boldPath != null;

    static string? Usable(string path) => File.Exists(path) ? path : null;

    public void BeginFrame()
    {
        frame++;
        (askedLastFrame, askedThisFrame) = (askedThisFrame, askedLastFrame);
        askedThisFrame.Clear();
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> pixels with, and the glyph spacing to use.</summary>
    public (Font Font, float Spacing) Get(bool bold, float pixelSize)
    {
        if (boldPath == null) return (Raylib.GetFontDefault(), pixelSize / 10f);
        int exact = Math.Clamp((int)MathF.Round(pixelSize), 4, 512);
        var key = (bold, exact);
        askedThisFrame.Add(key);
        if (fonts.ContainsKey(key) || askedLastFrame.Contains(key))
            return (Touch(key), 0f);
        return (Touch((bold, Bucket(exact))), 0f);
    }

    /// <summary>The smallest shared atlas size at least <paramref name="exact"/>, or the size itself past the largest.</summary>
    static int Bucket(int exact)
    {
        foreach (int b in Buckets)
            if (b >= exact) return b;
        return exact;
    }

    Font Touch((bool Bold, int Size) key)
    {
        if (fonts.TryGetValue(key, out var entry))
        {
            fonts[key] = (entry.Font, frame);
            return entry.Font;
        }
        if (fonts.Count >= MaxFonts)
        {
            var oldest = fonts.MinBy(f => f.Value.LastUsed);
            Raylib.UnloadFont(oldest.Value.Font);
            fonts.Remove(oldest.Key);
        }
        var path = key.Bold ? boldPath! : regularPath!;
        var font = Raylib.LoadFontEx(path, key.Size, Codepoints, Codepoints.Length);
        // No mipmaps: a text is drawn at its atlas's size, or while its size keeps changing from the next larger
        // atlas, at most a quarter larger, which bilinear filtering shrinks cleanly. (Making them cost the first
        // frame about 30 ms, and each new size a few more.)
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[key] = (font, frame);
        return font;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in fonts)
            if (entry.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(entry.Font);
        fonts.Clear();
    }
}
