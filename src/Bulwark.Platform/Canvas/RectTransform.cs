using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>
/// The rectangle of a canvas element relative to its parent's rectangle: anchors (0–1 of the parent), a pivot (0–1 of
/// itself), the anchored position of the pivot from the anchor point, and the size added to the anchors' span, all in
/// canvas reference units (a 1080 × 1920 portrait reference).
/// </summary>
/// <remarks>
/// The element's transform holds its local position: the anchor point plus the anchored position. The anchored
/// position is what stays when the parent's rectangle changes (a new window size, a parent resized or a new parent
/// taken with its local placement kept); when the transform itself is moved (a world-position tween, a new parent taken
/// with the world placement kept), the anchored position follows the move. The element's world position is in screen
/// pixels, because the canvas root scales reference units to the screen.
/// </remarks>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);
    // The local position last placed from the anchored position; a different one means the transform was moved.
    Vector2 placedLocal;

    /// <summary>Lower-left anchor, 0–1 of the parent rectangle. Default (0.5, 0.5). The anchored position is kept.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            Sync();
            anchorMin = value;
            Place();
        }
    }

    /// <summary>Upper-right anchor, 0–1 of the parent rectangle. Default (0.5, 0.5). The anchored position is kept.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            Sync();
            anchorMax = value;
            Place();
        }
    }

    /// <summary>The point of this rectangle that the anchored position places, 0–1 of its size. Default (0.5, 0.5).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            Sync();
            pivot = value;
            Place();
        }
    }

    /// <summary>Position of the pivot relative to the anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            anchoredPosition = value;
            Place();
        }
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, Transform.LocalPosition.Z);
        set
        {
            var local = Transform.LocalPosition;
            if (local.Z != value.Z) Transform.LocalPosition = local with { Z = value.Z };
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>Size beyond the span of the anchors, in reference units. Default 100 × 100. Children keep their anchored positions.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            Sync();
            sizeDelta = value;
            Place();
            SyncChildren(Transform);
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        anchorMin = min;
        anchorMax = max;
        Place();
        SyncChildren(Transform);
    }

    /// <summary>Stretches over the whole parent rectangle, inset by nothing.</summary>
    public void StretchToParent()
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Place();
        SyncChildren(Transform);
    }

    /// <summary>The rectangle of the parent object, or null when the parent is not a canvas element.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Width and height in reference units: the parent's size times the anchors' span, plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return parent == null ? sizeDelta : parent.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in this element's own space (reference units, the pivot at the origin): its lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var size = Size;
            return (-pivot * size, size);
        }
    }

    /// <summary>
    /// The four corners in world space (screen pixels for an element of a canvas): lower-left, upper-left, upper-right,
    /// lower-right.
    /// </summary>
    public Vector3[] GetWorldCorners()
    {
        CanvasSystem.Of(Engine).Layout();
        var (min, size) = Rect;
        var t = Transform;
        return
        [
            t.TransformPoint(new Vector3(min.X, min.Y, 0f)),
            t.TransformPoint(new Vector3(min.X, min.Y + size.Y, 0f)),
            t.TransformPoint(new Vector3(min.X + size.X, min.Y + size.Y, 0f)),
            t.TransformPoint(new Vector3(min.X + size.X, min.Y, 0f)),
        ];
    }

    /// <summary>True when the world point lies inside the rectangle (its z is ignored).</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var scale = Transform.LossyScale;
        if (scale.X == 0f || scale.Y == 0f) return false;
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        var (min, size) = Rect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var (min, size) = parent.Rect;
        return min + size * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }

    /// <summary>
    /// Brings the anchored position and the transform together: a transform moved from outside gives its move to the
    /// anchored position; otherwise the transform is placed at the anchor point plus the anchored position, which
    /// follows any change of the parent's rectangle.
    /// </summary>
    internal void Sync()
    {
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (xy != placedLocal)
        {
            anchoredPosition = xy - AnchorReference();
            placedLocal = xy;
        }
        else Place();
    }

    void Place()
    {
        var want = AnchorReference() + anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != want.X || local.Y != want.Y) Transform.LocalPosition = new Vector3(want, local.Z);
        placedLocal = want;
    }

    static void SyncChildren(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            var rect = child.SceneObject.GetComponent<RectTransform>();
            rect?.Sync();
            SyncChildren(child);
        }
    }
}
