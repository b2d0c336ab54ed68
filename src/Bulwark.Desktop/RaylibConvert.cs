using System.Numerics;
using Bulwark.Platform.Devices;
using Raylib_cs;
using GameColor = Bulwark.Platform.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Bulwark.Desktop;

/// <summary>
/// Every conversion between the game's types and Raylib's, in one place. The game's screen is pixels from the
/// bottom-left corner with y up, Raylib's from the top-left with y down. The game's matrices are System.Numerics
/// row-vector matrices; Raylib wants the transposed (column-vector) form. The game's meshes wind their front faces
/// clockwise seen from outside, OpenGL's are counter-clockwise: triangles are reversed on upload
/// (see <see cref="TriangleForRaylib"/>).
/// </summary>
internal static class RaylibConvert
{
    public static RayColor ToRaylib(GameColor c)
    {
        static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new RayColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>The colour with its red, green and blue already multiplied by its alpha, for premultiplied blending.</summary>
    public static RayColor ToRaylibPremultiplied(GameColor c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return ToRaylib(new GameColor(c.R * a, c.G * a, c.B * a, a));
    }

    public static Vector4 ToVector(GameColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A game matrix in the form Raylib's matrix functions and shaders expect.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A game screen point (y up) as a Raylib screen point (y down) on a screen <paramref name="height"/> pixels tall.</summary>
    public static Vector2 ToRaylibScreen(Vector2 p, int height) => new(p.X, height - p.Y);

    /// <summary>A Raylib screen point (y down) as a game screen point (y up).</summary>
    public static Vector2 FromRaylibScreen(Vector2 p, int height) => new(p.X, height - p.Y);

    /// <summary>
    /// The index order of triangle (a, b, c) for Raylib. The game projects left-handed (x right, y up, looking along
    /// +z) without mirroring anything, so a front face that winds clockwise seen from outside is clockwise on the
    /// screen too; OpenGL keeps counter-clockwise faces and culls the others, so the order is reversed.
    /// </summary>
    public static (int A, int B, int C) TriangleForRaylib(int a, int b, int c) => (a, c, b);

    /// <summary>Raylib's key for a game key, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        _ => KeyboardKey.Null,
    };
}
