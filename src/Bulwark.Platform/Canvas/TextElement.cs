using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text the game sets, drawn in its object's rectangle with the system's bold sans-serif font, one line per '\n'.
/// On a canvas, <see cref="FontSize"/> is in reference units; outside a canvas the text stands in the world at its
/// object's position, facing the screen, and the size is the line height in world units.
/// </summary>
public sealed class TextElement : Graphic
{
    public TextElement()
    {
        // A label on a panel does not keep a tap from reaching the game.
        RaycastTarget = false;
    }

    /// <summary>The text. Default empty.</summary>
    public string Text { get; set; } = "";

    /// <summary>Line height in reference units (world units outside a canvas). Default 48.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Placement inside the rectangle. Default <see cref="TextAlignment.MiddleCenter"/>.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether the bold face is used. Default true.</summary>
    public bool Bold { get; set; } = true;

    /// <summary>Colour of an outline around the letters; null draws none. Default null.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in reference units. Default 4.</summary>
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>
    /// Whether a text too wide for its rectangle is drawn smaller, so that it fits the rectangle's width (a number in a
    /// round badge that gains digits). Default false: the text keeps its size and may reach past the rectangle.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Distance between the baselines of two lines, as a multiple of the font size. Default 1.1.</summary>
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>The canvas this text is drawn on, or null for a text standing in the world.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    protected internal override void OnEnable() => CanvasSystem.Of(Engine).Add(this);

    protected internal override void OnDisable() => CanvasSystem.Of(Engine).Remove(this);
}
