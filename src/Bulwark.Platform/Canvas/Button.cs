using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>
/// A control that calls its click listeners when the pointer goes down and comes up again over it. A button that is not
/// interactable (its own flag, a canvas group above it, or the component disabled) ignores clicks.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Whether the button takes clicks. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The listeners called on a click.</summary>
    public ClickEvent OnClick { get; private set; } = new();

    /// <summary>The graphic tinted to show the button's state; null uses the image on the button's object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint while the button rests. Default white.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while it is held down. Default light grey.</summary>
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Tint while it is not interactable. Default grey, half transparent.</summary>
    public Color DisabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>True while the pointer that went down on it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The graphic that shows the state.</summary>
    public Graphic? Graphic => TargetGraphic ?? SceneObject.GetComponent<Image>();

    /// <summary>True when a click would reach the listeners: interactable, enabled, active, and no canvas group above forbids it.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Clicks the button as the pointer would: the listeners run when it is interactable. Returns whether they ran.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnDisable() => IsPressed = false;

    protected internal override void OnCopied(Component source)
    {
        IsPressed = false;
        // The copy keeps the scene's method listeners, pointed at the copied components where those were copied too.
        var original = (Button)source;
        int depth = 0;
        for (var t = Transform; t.Parent != null; t = t.Parent) depth++;
        var sourceRoot = original.Transform;
        for (int i = 0; i < depth && sourceRoot.Parent != null; i++) sourceRoot = sourceRoot.Parent;
        var copyRoot = Transform.Root;
        OnClick = original.OnClick.CopyFor(target => MapIntoCopy(target, sourceRoot, copyRoot));
    }

    static Component MapIntoCopy(Component target, Transform sourceRoot, Transform copyRoot)
    {
        var names = new List<string>();
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (t == sourceRoot)
            {
                names.Reverse();
                var found = names.Count == 0 ? copyRoot : copyRoot.Find(string.Join('/', names));
                if (found == null) return target;
                int index = 0;
                foreach (var c in target.SceneObject.Components)
                {
                    if (c == target) break;
                    if (c.GetType() == target.GetType()) index++;
                }
                foreach (var c in found.SceneObject.Components)
                    if (c.GetType() == target.GetType() && index-- == 0) return c;
                return target;
            }
            names.Add(t.SceneObject.Name);
        }
        return target;
    }
}
