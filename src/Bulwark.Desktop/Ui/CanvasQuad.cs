using System.Numerics;
using Raylib_cs;

namespace Bulwark.Desktop.Ui;

/// <summary>One textured quad of the canvas: a part of a texture into a rectangle of the screen, turned about its origin.</summary>
internal readonly record struct CanvasQuad(Texture2D Texture, Rectangle Source, Rectangle Destination, Vector2 Origin, float Degrees, Color Tint)
{
    public void Draw() => Raylib.DrawTexturePro(Texture, Source, Destination, Origin, Degrees, Tint);
}
