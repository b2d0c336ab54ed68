using System.Diagnostics;
using Bulwark.Platform.Storage;
using Raylib_cs;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// The text font, a TrueType font found on the system (fontconfig's match for a bold, or regular, sans-serif on Linux;
/// the usual system fonts elsewhere), else Raylib's own. Glyphs are rasterised at the size they are drawn at, so text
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
    readonly HashSet<(bool, int)> askedLastFrame = [];
    readonly HashSet<(bool, int)> askedThisFrame = [];
    long frame;

    public FontCache(Log log)
    {
        boldPath = FindFont(bold: true);
        regularPath = FindFont(bold: false) ?? boldPath;
        boldPath ??= regularPath;
        log.Info(boldPath != null ? $"[TEXT] font {boldPath}" : "[TEXT] no TrueType font found on this system; using Raylib's own font");
    }

    /// <summary>True when a system font is used.</summary>
    public bool HasSystemFont => boldPath != null;

    public void BeginFrame()
    {
        frame++;
        askedLastFrame.Clear();
        askedLastFrame.UnionWith(askedThisFrame);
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
        int bucket = Buckets.FirstOrDefault(b => b >= exact, exact);
        return (Touch((bold, bucket)), 0f);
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
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) font = Raylib.GetFontDefault();
        else
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        fonts[key] = (font, frame);
        return font;
    }

    static string? FindFont(bool bold)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var matched = FontConfigMatch(bold ? "sans-serif:bold" : "sans-serif");
            if (Usable(matched)) return matched;
        }
        string[] candidates = OperatingSystem.IsWindows()
            ? bold ? [@"C:\Windows\Fonts\segoeuib.ttf", @"C:\Windows\Fonts\arialbd.ttf"] : [@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf"]
            : OperatingSystem.IsMacOS()
                ? bold ? ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"] : ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"]
                : bold
                    ? ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"]
                    : ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf"];
        return candidates.FirstOrDefault(Usable);
    }

    static bool Usable(string? path)
        => path != null && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    /// <summary>Asks fontconfig for the file of the best match of <paramref name="pattern"/>, or null.</summary>
    static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) return null;
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in fonts)
            if (entry.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(entry.Font);
        fonts.Clear();
    }
}
