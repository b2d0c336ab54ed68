using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>How a canvas turns reference units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference rectangle fits on the screen: the smaller of the two ratios.</summary>
    Expand,

    /// <summary>The reference width fills the screen width.</summary>
    MatchWidth,

    /// <summary>The reference height fills the screen height.</summary>
    MatchHeight,
}

/// <summary>
/// The root of a screen overlay. Its object's rectangle covers the screen; its scale turns the reference units of its
/// elements (a 1080 × 1920 portrait reference) into screen pixels, so every element's world position is in screen
/// pixels, origin bottom-left. Elements are drawn in tree order over the 3D scene; canvases by <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference resolution of the game's canvases.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    /// <summary>Reference resolution in reference units. Default 1080 × 1920.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    /// <summary>How reference units become pixels. Default <see cref="CanvasScaleMode.Expand"/>.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>Canvases with a higher order are drawn over those with a lower one. Default 0.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Engine.Screen;
            float w = screen.Width / ReferenceResolution.X, h = screen.Height / ReferenceResolution.Y;
            return ScaleMode switch
            {
                CanvasScaleMode.MatchWidth => w,
                CanvasScaleMode.MatchHeight => h,
                _ => MathF.Min(w, h),
            };
        }
    }

    /// <summary>The rectangle of the canvas's own object.</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Covers the screen with the root rectangle and scales it to pixels.</summary>
    internal void PlaceRoot()
    {
        var rect = RectTransform;
        var screen = Engine.Screen;
        float k = ScaleFactor;
        var t = Transform;
        var scale = new Vector3(k, k, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        var size = new Vector2(screen.Width / k, screen.Height / k);
        if (rect.Pivot != new Vector2(0.5f, 0.5f)) rect.Pivot = new Vector2(0.5f, 0.5f);
        var center = new Vector3(screen.Width / 2f, screen.Height / 2f, 0f);
        if (t.Position != center) t.Position = center;
        rect.SizeDelta = size;
    }

    protected internal override void OnCreate()
    {
        // The root needs a rectangle for its elements to anchor to.
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => CanvasSystem.Of(Engine).Add(this);

    protected internal override void OnDisable() => CanvasSystem.Of(Engine).Remove(this);
}
