using System.Numerics;
using Bulwark.Platform.Canvas;

namespace Bulwark.Desktop.Ui;

/// <summary>
/// Paints the sprite shapes into RGBA pixels from signed distances, smooth at their edges. Most shapes are white (the
/// image's colour tints them); the coin and the hand carry their own colours.
/// </summary>
internal static class SpritePainter
{
    /// <summary>Side of the square textures, in pixels.</summary>
    public const int Size = 256;

    /// <summary>The rounded-corner texture: quarter circles of <see cref="Corner"/> pixels around a flat band of 2.</summary>
    public const int Corner = 64;

    public const int RoundedSize = Corner * 2 + 2;

    static readonly Vector4 Gold = Hex(0xFFC928);
    static readonly Vector4 GoldDark = Hex(0xD38E0A);
    static readonly Vector4 GoldLight = Hex(0xFFE58A);
    static readonly Vector4 Ink = Hex(0x2B2F3A);
    static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    static readonly Vector4 Cuff = Hex(0x6FB4F2);

    static Vector4 Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>RGBA bytes of <paramref name="shape"/> in a square of <see cref="Size"/> pixels (the rounded texture for rounded shapes).</summary>
    public static byte[] Paint(SpriteShape shape, float thickness)
    {
        switch (shape)
        {
            case SpriteShape.RoundedRectangle:
            case SpriteShape.BarPiece:
                return PaintRounded();
            case SpriteShape.Rectangle:
                return Fill(4, 4, _ => -1f, White);
        }
        var canvas = new Vector4[Size * Size];
        switch (shape)
        {
            case SpriteShape.Circle:
                Layer(canvas, p => p.Length() - 0.97f, White);
                break;
            case SpriteShape.Ring:
            {
                float t = Math.Clamp(thickness, 0.02f, 1f) * 0.97f;
                Layer(canvas, p => MathF.Abs(p.Length() - (0.97f - t / 2f)) - t / 2f, White);
                break;
            }
            case SpriteShape.FilledStar:
                Layer(canvas, p => Star(p + new Vector2(0f, 0.06f), 0.98f, 0.45f), White);
                break;
            case SpriteShape.Star:
            {
                float t = Math.Clamp(thickness, 0.02f, 1f) * 0.5f;
                Layer(canvas, p => MathF.Abs(Star(p + new Vector2(0f, 0.06f), 0.98f - t / 2f, 0.45f) + t / 2f) - t / 2f, White);
                break;
            }
            case SpriteShape.Cross:
                Layer(canvas, p => MathF.Min(Segment(p, new(-0.72f, -0.72f), new(0.72f, 0.72f)), Segment(p, new(-0.72f, 0.72f), new(0.72f, -0.72f))) - 0.17f, White);
                break;
            case SpriteShape.Coin:
                Layer(canvas, p => p.Length() - 0.97f, GoldDark);
                Layer(canvas, p => p.Length() - 0.82f, Gold);
                Layer(canvas, p => MathF.Abs(p.Length() - 0.64f) - 0.025f, GoldDark with { W = 0.7f });
                Layer(canvas, p => Star(p + new Vector2(0f, 0.03f), 0.42f, 0.45f), GoldLight);
                // A shine on the upper left.
                Layer(canvas, p => Segment(p, new(-0.55f, 0.18f), new(-0.2f, 0.56f)) - 0.06f, White with { W = 0.55f });
                break;
            case SpriteShape.Speaker:
                Layer(canvas, Speaker, White);
                break;
            case SpriteShape.Phone:
                Layer(canvas, p => RoundedBox(p, new Vector2(0.3f, 0.58f), 0.12f), White);
                Layer(canvas, p => RoundedBox(p - new Vector2(0f, 0.04f), new Vector2(0.21f, 0.4f), 0.04f), Ink with { W = 0.55f });
                // Shaking marks on both sides.
                Layer(canvas, p =>
                {
                    var q = new Vector2(MathF.Abs(p.X), p.Y);
                    float near = Segment(q, new(0.46f, -0.22f), new(0.46f, 0.22f));
                    float far = Segment(q, new(0.64f, -0.14f), new(0.64f, 0.14f));
                    return MathF.Min(near, far) - 0.05f;
                }, White);
                break;
            case SpriteShape.Hand:
                Layer(canvas, p => Hand(p) - 0.07f, Ink);
                Layer(canvas, Hand, White);
                Layer(canvas, p => RoundedBox(p - new Vector2(0.04f, -0.86f), new Vector2(0.34f, 0.1f), 0.05f), Cuff);
                break;
        }
        return ToBytes(canvas);
    }

    /// <summary>A white quarter-circle corner texture for nine-slicing rounded rectangles.</summary>
    static byte[] PaintRounded()
    {
        const float radius = Corner;
        return Fill(RoundedSize, RoundedSize, p =>
        {
            // p in pixels from the texture's centre.
            var q = new Vector2(MathF.Max(MathF.Abs(p.X) - 1f, 0f), MathF.Max(MathF.Abs(p.Y) - 1f, 0f));
            return q.Length() - (radius - 0.75f);
        }, White);
    }

    static byte[] Fill(int width, int height, Func<Vector2, float> distancePixels, Vector4 color)
    {
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f - width / 2f, y + 0.5f - height / 2f);
                float a = Math.Clamp(0.5f - distancePixels(p), 0f, 1f) * color.W;
                int i = (y * width + x) * 4;
                bytes[i] = (byte)(color.X * 255f);
                bytes[i + 1] = (byte)(color.Y * 255f);
                bytes[i + 2] = (byte)(color.Z * 255f);
                bytes[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return bytes;
    }

    /// <summary>Paints a shape given by its signed distance (in units of half the texture, negative inside) over the canvas.</summary>
    static void Layer(Vector4[] canvas, Func<Vector2, float> distance, Vector4 color)
    {
        float pixelsPerUnit = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Texture rows run top to bottom; shapes are drawn with y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                float coverage = Math.Clamp(0.5f - distance(p) * pixelsPerUnit, 0f, 1f) * color.W;
                if (coverage <= 0f) continue;
                ref var dst = ref canvas[y * Size + x];
                float outA = coverage + dst.W * (1f - coverage);
                var rgb = (new Vector3(color.X, color.Y, color.Z) * coverage + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - coverage)) / MathF.Max(outA, 1e-6f);
                dst = new Vector4(rgb, outA);
            }
    }

    static byte[] ToBytes(Vector4[] canvas)
    {
        var bytes = new byte[canvas.Length * 4];
        for (int i = 0; i < canvas.Length; i++)
        {
            var c = Vector4.Clamp(canvas[i], Vector4.Zero, Vector4.One);
            bytes[i * 4] = (byte)MathF.Round(c.X * 255f);
            bytes[i * 4 + 1] = (byte)MathF.Round(c.Y * 255f);
            bytes[i * 4 + 2] = (byte)MathF.Round(c.Z * 255f);
            bytes[i * 4 + 3] = (byte)MathF.Round(c.W * 255f);
        }
        return bytes;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Signed distance to a five-pointed star pointing up, outer radius <paramref name="r"/>, inner ratio <paramref name="rf"/>.</summary>
    static float Star(Vector2 p, float r, float rf)
    {
        var k1 = new Vector2(0.809016994375f, -0.587785252292f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>A loudspeaker facing right, with two waves in front of it.</summary>
    static float Speaker(Vector2 p)
    {
        float body = RoundedBox(p - new Vector2(-0.5f, 0f), new Vector2(0.16f, 0.22f), 0.04f);
        // The cone widens from the body to the right: a box sheared by its distance from the body.
        float along = Math.Clamp((p.X + 0.38f) / 0.44f, 0f, 1f);
        float half = 0.22f + 0.3f * along;
        float cone = MathF.Max(MathF.Abs(p.Y) - half, MathF.Abs(p.X + 0.16f) - 0.22f);
        float waves = float.MaxValue;
        foreach (float r in new[] { 0.42f, 0.66f })
        {
            var q = p - new Vector2(0.02f, 0f);
            float arc = MathF.Abs(q.Length() - r) - 0.055f;
            // Only the part of the ring in front of the cone, within 45 degrees of its axis.
            float angle = MathF.Atan2(MathF.Abs(q.Y), q.X) - 0.8f;
            waves = MathF.Min(waves, MathF.Max(arc, angle * r));
        }
        return MathF.Min(MathF.Min(body, cone), waves);
    }

    /// <summary>A hand pointing up with its index finger.</summary>
    static float Hand(Vector2 p)
    {
        float palm = RoundedBox(p - new Vector2(0.06f, -0.36f), new Vector2(0.36f, 0.34f), 0.16f);
        float index = Segment(p, new Vector2(-0.14f, -0.15f), new Vector2(-0.14f, 0.74f)) - 0.135f;
        float middle = Segment(p, new Vector2(0.1f, -0.12f), new Vector2(0.1f, 0.1f)) - 0.125f;
        float ring = Segment(p, new Vector2(0.3f, -0.16f), new Vector2(0.3f, 0.02f)) - 0.115f;
        float little = Segment(p, new Vector2(0.46f, -0.22f), new Vector2(0.46f, -0.08f)) - 0.1f;
        float thumb = Segment(p, new Vector2(-0.3f, -0.42f), new Vector2(-0.58f, -0.12f)) - 0.115f;
        return MathF.Min(MathF.Min(MathF.Min(palm, index), MathF.Min(middle, ring)), MathF.Min(little, thumb));
    }
}
