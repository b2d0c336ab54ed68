using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// Texts drawn once into textures and reused while they stay the same, so an outlined label costs one quad a frame
/// instead of nine copies of each letter (the software renderer is bound by the pixels it fills). The textures hold
/// premultiplied colour; an entry not used for a few seconds is freed.
/// </summary>
internal sealed class TextCache : IDisposable
{
    const long UnusedFrames = 240;
    const int MaxSide = 4096;
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>
    /// What a drawn block of text depends on. The colours are kept as packed RGBA: Raylib's colour type has no
    /// equality of its own, and comparing it would box it on every lookup.
    /// </summary>
    public readonly record struct Key(string Text, bool Bold, int PixelSize, int Column, float LineSpacing, uint Fill, uint? Outline, int OutlinePixels)
    {
        public Key(string text, bool bold, int pixelSize, int column, float lineSpacing, Raylib_cs.Color fill, Raylib_cs.Color? outline, int outlinePixels)
            : this(text, bold, pixelSize, column, lineSpacing, Pack(fill), outline is { } o ? Pack(o) : null, outlinePixels)
        {
        }

        static uint Pack(Raylib_cs.Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    }

    readonly Dictionary<Key, (RenderTexture2D Texture, long LastUsed)> entries = [];
    long frame;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        // A dictionary may lose entries while it is enumerated.
        foreach (var (key, entry) in entries)
        {
            if (frame - entry.LastUsed <= UnusedFrames) continue;
            Raylib.UnloadRenderTexture(entry.Texture);
            entries.Remove(key);
        }
    }

    /// <summary>The texture of the block when it is already drawn, or null.</summary>
    public Texture2D? TryGet(Key key)
    {
        ref var hit = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (Unsafe.IsNullRef(ref hit)) return null;
        hit.LastUsed = frame;
        return hit.Texture.Texture;
    }

    /// <summary>
    /// The texture of the block, drawn now when it is new by <paramref name="draw"/> (which gets the top-left of the
    /// block's inside, past the padding); null when the block would be too large for a texture. Drawing into a texture
    /// resets Raylib's matrices: <paramref name="restore"/> puts the caller's back.
    /// </summary>
    public Texture2D? Get(Key key, Vector2 blockSize, float padding, Action<Vector2> draw, Action restore)
    {
        if (TryGet(key) is { } known) return known;
        int width = (int)MathF.Ceiling(blockSize.X + 2f * padding), height = (int)MathF.Ceiling(blockSize.Y + 2f * padding);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(target)) return null;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Straight colour composited over a clear texture gives premultiplied colour and the right coverage.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(new Vector2(padding, padding));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        restore();
        entries[key] = (target, frame);
        return target.Texture;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in entries) Raylib.UnloadRenderTexture(entry.Texture);
        entries.Clear();
    }
}
