/*
 * Creates canvases and anchored elements, and reads element corners in pixels, for the layout
 * tests.
 */
using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Canvas;

/// <summary>Builds canvas elements for tests.</summary>
internal static class CanvasWorld
{
    public static SceneObject MakeCanvas(Engine e, string name = "Canvas")
    {
        var o = e.Objects.Create(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Bulwark.Platform.Canvas.Canvas>();
        return o;
    }

    /// <summary>
    /// Both anchors are the same point, so the element does not stretch with its parent and its
    /// size equals SizeDelta.
    /// </summary>
    public static RectTransform Element(Engine e, string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = e.Objects.Create(name, parent.Transform);
        var r = o.AddComponent<RectTransform>();
        r.SetAnchors(anchor, anchor);
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right.
    /// </summary>
    public static Vector2 Pixel(RectTransform r, int corner) => new(r.GetWorldCorners()[corner].X, r.GetWorldCorners()[corner].Y);
}
