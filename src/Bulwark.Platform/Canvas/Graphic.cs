using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>A visible canvas element drawn in its object's rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    /// <summary>The tint; its alpha is multiplied by the canvas groups above. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this element (it then counts as a control under the pointer). Default true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle of this element's object, or null when it has none.</summary>
    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();
}
