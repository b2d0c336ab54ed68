using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>
/// The rectangle of a canvas element relative to its parent's rectangle: anchors (0–1 of the parent), a pivot (0–1 of
/// itself), the anchored position of the pivot from the anchor point, and the size added to the anchors' span, all in
/// canvas reference units (a 1080 × 1920 portrait reference).
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, 0–1 of the parent rectangle. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, 0–1 of the parent rectangle. Default (0.5, 0.5).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that the anchored position places, 0–1 of its size. Default (0.5, 0.5).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the span of the anchors, in reference units. Default 100 × 100.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);
}
