using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Storage;
using Raylib_cs;
using GameColor = Bulwark.Platform.Rendering.Color;
using Image = Bulwark.Platform.Canvas.Image;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// Draws the canvases over the 3D scene in tree order (images and texts of an object in component order), and the
/// texts that stand in the world. Each element is drawn in its rectangle at its world position in screen pixels,
/// turned by its rotation about z; rounded shapes are nine-sliced so their corners keep their radius at any size.
/// The whole canvas is one batch of quads in one blend mode: sprites and text textures hold premultiplied colour, and
/// the texts new this frame are drawn into their textures before the canvas begins, since drawing into a texture or
/// changing the blend mode would make the software renderer draw out what it holds.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    readonly SpriteTextures sprites = new();
    readonly TextCache texts = new();
    readonly FontCache fonts;
    readonly List<CanvasQuad> quads = [];
    Vector2 shake;
    bool preparing;
    Matrix4x4 canvasView = Matrix4x4.Identity;

    public CanvasRenderer(Log log, string contentDirectory) => fonts = new FontCache(log, contentDirectory);

    public FontCache Fonts => fonts;

    /// <summary>When set, the quads of each frame are kept in <see cref="LastQuads"/> (for the bench's bare loop).</summary>
    public bool RecordQuads { get; set; }

    /// <summary>The quads the last frame drew, in order, while <see cref="RecordQuads"/> is set.</summary>
    public IReadOnlyList<CanvasQuad> LastQuads => quads;

    /// <summary>Where an element lies on Raylib's screen: its pivot, the pivot's offset from the top-left corner, size and turn.</summary>
    readonly record struct Frame(Vector2 Pivot, Vector2 PivotFromTopLeft, Vector2 Size, float Degrees, float Scale)
    {
        /// <summary>Draws <paramref name="source"/> of <paramref name="texture"/> into the part of the frame at <paramref name="at"/> (from the top-left) of <paramref name="size"/>.</summary>
        public void Draw(Texture2D texture, Rectangle source, Vector2 at, Vector2 size, Raylib_cs.Color tint, List<CanvasQuad>? record)
        {
            if (size.X <= 0f || size.Y <= 0f) return;
            var origin = PivotFromTopLeft - at;
            // Unturned: a plain rectangle on the pixel grid.
            var quad = Degrees == 0f
                ? new CanvasQuad(texture, source, new Rectangle(Pivot - origin, size), Vector2.Zero, 0f, tint)
                : new CanvasQuad(texture, source, new Rectangle(Pivot, size), origin, Degrees, tint);
            quad.Draw();
            record?.Add(quad);
        }
    }

    public void Draw(Engine engine, Vector2 shake)
    {
        fonts.BeginFrame();
        texts.BeginFrame();
        ForgetOldLayouts();
        quads.Clear();
        this.shake = shake;
        int height = engine.Screen.Height;
        var system = CanvasSystem.Of(engine);
        var items = system.Items();
        // The shake moves the whole canvas through the model-view matrix. A push and translate would leave the
        // translation in Raylib's transform matrix when a text texture is made in between (ending a texture resets
        // the matrices and the pop then restores the wrong one), and every mesh of the next frames would be drawn
        // that many units aside.
        canvasView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        preparing = true;
        DrawAll(engine, system, items, height);
        preparing = false;
        ApplyShake();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawAll(engine, system, items, height);
        Raylib.EndBlendMode();
        Rlgl.SetMatrixModelView(canvasView);
    }

    /// <summary>The world texts, then every canvas element; while preparing, only the texts' textures are made.</summary>
    void DrawAll(Engine engine, CanvasSystem system, IReadOnlyList<CanvasItem> items, int height)
    {
        DrawWorldTexts(engine, system, height);
        for (int n = 0; n < items.Count; n++)
        {
            var item = items[n];
            if (item.Alpha <= 0f) continue;
            var frame = FrameOf(item.Rect, height);
            var components = item.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is Image image) DrawImage(image, frame, item.Alpha, ButtonTint(image));
                else if (c is TextElement text) DrawText(text, frame, item.Alpha, frame.Scale);
            }
        }
    }

    void ApplyShake() => Rlgl.SetMatrixModelView(Raymath.MatrixMultiply(Raymath.MatrixTranslate(shake.X, -shake.Y, 0f), canvasView));

    static GameColor ButtonTint(Graphic graphic)
    {
        for (var t = graphic.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { } b && b.Graphic == graphic) return b.CurrentTint;
        return GameColor.White;
    }

    static Frame FrameOf(RectTransform rect, int screenHeight)
    {
        var t = rect.Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        var (min, size) = rect.Rect;
        var axis = Vector3.Transform(Vector3.UnitX, t.Rotation);
        float degrees = MathF.Abs(axis.Y) < 1e-5f && axis.X > 0f ? 0f : -MathF.Atan2(axis.Y, axis.X) * Rotations.Rad2Deg;
        var s = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var pixelSize = size * s;
        var pivotFromTopLeft = new Vector2(-min.X * s.X, (min.Y + size.Y) * s.Y);
        var pivot = new Vector2(position.X, screenHeight - position.Y);
        return new Frame(pivot, pivotFromTopLeft, pixelSize, degrees, s.Y);
    }

    void DrawImage(Image image, Frame frame, float alpha, GameColor tint)
    {
        if (preparing) return;
        var color = image.Color * tint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f) return;
        var rayColor = RaylibConvert.ToRaylibPremultiplied(color);
        var sprite = image.Sprite ?? Sprite.Rectangle;
        var size = frame.Size;
        var at = Vector2.Zero;
        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;
        bool sliced = sprite.Shape is SpriteShape.RoundedRectangle or SpriteShape.BarPiece;
        if (!sliced && sprite.KeepAspect && sprite.Shape != SpriteShape.Rectangle)
        {
            float side = MathF.Min(size.X, size.Y);
            at = (size - new Vector2(side)) / 2f;
            size = new Vector2(side);
        }
        var texture = sprites.Get(sprite.Shape, sprite.Thickness);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        if (fill < 1f)
        {
            if (image.FillMethod == FillMethod.Horizontal)
            {
                float w = size.X * fill;
                if (image.FillFromEnd) at.X += size.X - w;
                if (!sliced)
                {
                    float sw = texture.Width * fill;
                    source = new Rectangle(image.FillFromEnd ? texture.Width - sw : 0f, 0f, sw, texture.Height);
                }
                size.X = w;
            }
            else
            {
                float h = size.Y * fill;
                // Raylib's rows run down: a fill from the bottom keeps the lower part.
                if (!image.FillFromEnd) at.Y += size.Y - h;
                if (!sliced)
                {
                    float sh = texture.Height * fill;
                    source = new Rectangle(0f, image.FillFromEnd ? 0f : texture.Height - sh, texture.Width, sh);
                }
                size.Y = h;
            }
        }
        if (sliced)
        {
            float radius = sprite.Shape == SpriteShape.BarPiece ? MathF.Min(size.X, size.Y) / 2f : sprite.CornerRadius * frame.Scale;
            DrawNineSlice(texture, frame, at, size, MathF.Min(radius, MathF.Min(size.X, size.Y) / 2f), rayColor);
        }
        else frame.Draw(texture, source, at, size, rayColor, Recording);
    }

    void DrawNineSlice(Texture2D texture, Frame frame, Vector2 at, Vector2 size, float r, Raylib_cs.Color color)
    {
        const float c = SpritePainter.Corner;
        const float band = 2f;
        float midW = size.X - 2f * r, midH = size.Y - 2f * r;
        ReadOnlySpan<float> xs = [0f, r, r + midW];
        ReadOnlySpan<float> ws = [r, midW, r];
        ReadOnlySpan<float> ys = [0f, r, r + midH];
        ReadOnlySpan<float> hs = [r, midH, r];
        ReadOnlySpan<float> sx = [0f, c, c + band];
        ReadOnlySpan<float> sw = [c, band, c];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (ws[col] <= 0f || hs[row] <= 0f) continue;
                frame.Draw(texture, new Rectangle(sx[col], sx[row], sw[col], sw[row]), at + new Vector2(xs[col], ys[row]), new Vector2(ws[col], hs[row]), color, Recording);
            }
    }

    /// <summary>
    /// How a text is laid out at a size: its lines, their widths and the block they make, shrunk to the element's
    /// width where it asks for that, with the atlases it was measured with (the asked size's and the shrunk size's).
    /// One per element, kept while the element is drawn: a text already in its texture is drawn without measuring
    /// it again, and a text drawn at a new size (growing in, pulsing) is measured again into the same lines and
    /// widths, which are split again only when the words change.
    /// </summary>
    sealed class TextLayout
    {
        public string Text = "";
        public bool Bold;
        public float AskedPixels, LineSpacing, FitWidth;
        public uint AskedFont, SizedFont;
        public string[] Lines = [];
        public float[] Widths = [];
        public float PixelSize, LineStep;
        public Vector2 Block;
        public long LastUsed;
    }

    readonly Dictionary<TextElement, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    long layoutFrame;

    TextLayout LayoutOf(TextElement text, float askedPixels, float width)
    {
        // The width matters only to a text that shrinks to fit it.
        float fitWidth = text.ShrinkToFit && width >= 1f ? width : 0f;
        // The fonts are asked for every frame as before, which is what has a size drawn two frames running get its own atlas.
        var (font, spacing) = fonts.Get(text.Bold, askedPixels);
        if (!layouts.TryGetValue(text, out var layout)) layouts[text] = layout = new TextLayout();
        else if (layout.Text == text.Text && layout.Bold == text.Bold && layout.AskedPixels == askedPixels
            && layout.LineSpacing == text.LineSpacing && layout.FitWidth == fitWidth && layout.AskedFont == font.Texture.Id
            && (layout.PixelSize == askedPixels || fonts.Get(text.Bold, layout.PixelSize).Font.Texture.Id == layout.SizedFont))
        {
            layout.LastUsed = layoutFrame;
            return layout;
        }
        if (layout.Text != text.Text)
        {
            layout.Text = text.Text;
            layout.Lines = text.Text.Split('\n');
            layout.Widths = new float[layout.Lines.Length];
        }
        layout.Bold = text.Bold;
        layout.AskedPixels = askedPixels;
        layout.LineSpacing = text.LineSpacing;
        layout.FitWidth = fitWidth;
        layout.AskedFont = font.Texture.Id;
        layout.LastUsed = layoutFrame;
        var lines = layout.Lines;
        var widths = layout.Widths;
        float pixelSize = askedPixels;
        for (int i = 0; i < lines.Length; i++) widths[i] = Raylib.MeasureTextEx(font, lines[i], pixelSize, spacing).X;
        if (fitWidth > 0f && widths.Max() > fitWidth)
        {
            pixelSize = MathF.Max(1f, MathF.Floor(pixelSize * fitWidth / widths.Max()));
            (font, spacing) = fonts.Get(text.Bold, pixelSize);
            for (int i = 0; i < lines.Length; i++) widths[i] = Raylib.MeasureTextEx(font, lines[i], pixelSize, spacing).X;
        }
        layout.SizedFont = font.Texture.Id;
        layout.PixelSize = pixelSize;
        layout.LineStep = MathF.Round(pixelSize * text.LineSpacing);
        layout.Block = new Vector2(widths.Max(), layout.LineStep * (lines.Length - 1) + pixelSize);
        return layout;
    }

    /// <summary>Forgets the layouts of texts not drawn for a few seconds (their elements are gone or hidden).</summary>
    void ForgetOldLayouts()
    {
        layoutFrame++;
        if (layoutFrame % 60 != 0) return;
        // A dictionary may lose entries while it is enumerated.
        foreach (var (text, layout) in layouts)
            if (layoutFrame - layout.LastUsed > 240) layouts.Remove(text);
    }

    void DrawText(TextElement text, Frame frame, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        if (text.Color.A * alpha <= 0f) return;
        float askedPixels = MathF.Round(text.FontSize * scale);
        if (askedPixels < 1f) return;
        var layout = LayoutOf(text, askedPixels, frame.Size.X);
        var block = layout.Block;
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        var outline = text.OutlineColor is { } o ? RaylibConvert.ToRaylib(o) : (Raylib_cs.Color?)null;
        int outlinePixels = outline is null ? 0 : (int)MathF.Max(1f, MathF.Round(text.OutlineWidth * scale));
        var fill = RaylibConvert.ToRaylib(text.Color);
        // Glyphs may reach past their advance (the last letter of a line, italics of a bold face): room all round.
        float padding = outlinePixels + 2f + MathF.Ceiling(layout.PixelSize * 0.25f);

        // The block inside the element's rectangle, by the alignment.
        var blockAt = new Vector2(
            column switch { 0 => 0f, 1 => (frame.Size.X - block.X) / 2f, _ => frame.Size.X - block.X },
            row switch { 0 => 0f, 1 => (frame.Size.Y - block.Y) / 2f, _ => frame.Size.Y - block.Y });
        var key = new TextCache.Key(text.Text, text.Bold, (int)layout.PixelSize, column, text.LineSpacing, fill, outline, outlinePixels);
        var cached = texts.TryGet(key) ?? MakeTextTexture(layout, key, padding, column, fill, outline, outlinePixels);
        if (preparing) return;
        if (cached is { } texture)
        {
            var size = new Vector2(texture.Width, texture.Height);
            byte a = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            // Render textures are stored upside down.
            frame.Draw(texture, new Rectangle(0, 0, size.X, -size.Y), Round(blockAt - new Vector2(padding)), size, new Raylib_cs.Color(a, a, a, a), Recording);
            return;
        }
        DrawLetters(layout, frame, blockAt, column, outlinePixels, fill, outline, alpha);
    }

    /// <summary>A text too large for a texture, drawn letter by letter from the font's atlas, whose colour is not premultiplied.</summary>
    void DrawLetters(TextLayout layout, Frame frame, Vector2 blockAt, int column, int outlinePixels, Raylib_cs.Color fill, Raylib_cs.Color? outline, float alpha)
    {
        var faded = fill with { A = (byte)(fill.A * alpha) };
        var fadedOutline = outline is { } oo ? oo with { A = (byte)(oo.A * alpha) } : (Raylib_cs.Color?)null;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        DrawBlock(layout, blockAt, column, outlinePixels, faded, fadedOutline, at => frame.Pivot - (frame.PivotFromTopLeft - at));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Draws a text new this frame into its texture; null when it is too large for one.</summary>
    Texture2D? MakeTextTexture(TextLayout layout, TextCache.Key key, float padding, int column, Raylib_cs.Color fill, Raylib_cs.Color? outline, int outlinePixels) =>
        texts.Get(key, layout.Block, padding, inside => DrawBlock(layout, inside, column, outlinePixels, fill, outline, null), RestoreMatrix);

    /// <summary>The lines of a text from <paramref name="topLeft"/>, each aligned in the block, with its outline of eight offset copies first.</summary>
    void DrawBlock(TextLayout layout, Vector2 topLeft, int column, int outlinePixels, Raylib_cs.Color fillColor, Raylib_cs.Color? outlineColor, Func<Vector2, Vector2>? place)
    {
        var (font, spacing) = fonts.Get(layout.Bold, layout.PixelSize);
        var lines = layout.Lines;
        var widths = layout.Widths;
        var block = layout.Block;
        for (int i = 0; i < lines.Length; i++)
        {
            float left = column switch { 0 => 0f, 1 => (block.X - widths[i]) / 2f, _ => block.X - widths[i] };
            var at = topLeft + new Vector2(MathF.Round(left), i * layout.LineStep);
            if (outlineColor is { } oc)
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    var offset = new Vector2(MathF.Round(MathF.Cos(angle) * outlinePixels), MathF.Round(MathF.Sin(angle) * outlinePixels));
                    DrawLine(font, lines[i], at + offset, layout.PixelSize, spacing, oc, place);
                }
            DrawLine(font, lines[i], at, layout.PixelSize, spacing, fillColor, place);
        }
    }

    List<CanvasQuad>? Recording => RecordQuads ? quads : null;

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    void RestoreMatrix()
    {
        // Drawing into a texture left Raylib's matrices at the identity: put the shake back.
        ApplyShake();
    }

    /// <summary>One line at <paramref name="at"/>: inside a text texture as it is, or placed on the screen by <paramref name="place"/>.</summary>
    static void DrawLine(Font font, string line, Vector2 at, float size, float spacing, Raylib_cs.Color color, Func<Vector2, Vector2>? place)
    {
        var p = place?.Invoke(at) ?? at;
        Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), size, spacing, color);
    }

    /// <summary>Texts under no canvas stand at their world position, facing the screen, sized by their distance.</summary>
    void DrawWorldTexts(Engine engine, CanvasSystem system, int height)
    {
        var texts = system.WorldTexts();
        if (texts.Count == 0) return;
        var camera = Camera.Main(engine);
        if (camera == null) return;
        float f = 1f / MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad / 2f);
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            var p = camera.WorldToScreenPoint(text.Transform.Position);
            if (p.Z <= camera.NearClipPlane) continue;
            float scale = text.Transform.LossyScale.Y * f * height / 2f / p.Z;
            float pixelSize = text.FontSize * scale;
            if (pixelSize < 1f) continue;
            var box = new Vector2(pixelSize * MathF.Max(1, text.Text.Length), pixelSize * 2f);
            var frame = new Frame(new Vector2(p.X, height - p.Y), box / 2f, box, 0f, scale);
            DrawText(text, frame, 1f, scale);
        }
    }

    public void Dispose()
    {
        texts.Dispose();
        sprites.Dispose();
        fonts.Dispose();
    }
}
