using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>One element of a canvas in drawing order, with the opacity and interactivity its canvas groups give it.</summary>
public readonly record struct CanvasItem(Canvas Canvas, SceneObject Object, RectTransform Rect, float Alpha, bool BlocksRaycasts);

/// <summary>
/// The engine's canvases: their layout on the screen, which control is under a pointer, and clicks. Once per frame,
/// after the frame ticks, it lays the canvases out and turns the primary pointer's press and release into clicks: a
/// button is clicked when the pointer went down on it and comes up on it, while it is interactable.
/// </summary>
public sealed class CanvasSystem : IEngineModule
{
    /// <summary>The pointer id of the mouse (the primary pointer), as opposed to a touch's finger id.</summary>
    public const int MousePointer = -1;

    readonly Engine engine;
    readonly List<Canvas> canvases = [];
    readonly List<CanvasItem> items = [];
    readonly List<TextElement> texts = [];
    readonly List<TextElement> worldTexts = [];
    Button? pressed;

    CanvasSystem(Engine engine) => this.engine = engine;

    /// <summary>The engine's canvas system, made on first use.</summary>
    public static CanvasSystem Of(Engine engine) => engine.GetModule<CanvasSystem>() ?? engine.AddModule(new CanvasSystem(engine));

    /// <summary>True when pointer <paramref name="pointerId"/> of <paramref name="engine"/> is over a control (false without canvases).</summary>
    public static bool IsPointerOverControl(Engine engine, int pointerId = MousePointer)
        => engine.GetModule<CanvasSystem>() is { } system && system.IsPointerOverControl(pointerId);

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        // Stable insertion by sort order.
        int i = canvases.Count;
        while (i > 0 && canvases[i - 1].SortOrder > canvas.SortOrder) i--;
        canvases.Insert(i, canvas);
        canvas.PlaceRoot();
        SyncTree(canvas.Transform);
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void Add(TextElement text)
    {
        if (!texts.Contains(text)) texts.Add(text);
    }

    internal void Remove(TextElement text) => texts.Remove(text);

    /// <summary>The enabled texts of active objects that stand in the world (under no canvas). The list is the system's own.</summary>
    public IReadOnlyList<TextElement> WorldTexts()
    {
        worldTexts.Clear();
        foreach (var t in texts)
            if (t.Canvas == null) worldTexts.Add(t);
        return worldTexts;
    }

    /// <summary>Places every canvas on the screen and brings each element's rectangle up to date.</summary>
    public void Layout()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.PlaceRoot();
            SyncTree(c.Transform);
        }
    }

    static void SyncTree(Transform t)
    {
        t.SceneObject.GetComponent<RectTransform>()?.Sync();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) SyncTree(children[i]);
    }

    /// <summary>
    /// Every active element of every canvas in drawing order (later ones are drawn over earlier ones), laid out for
    /// this frame. The list is the system's own and changes at the next call.
    /// </summary>
    public IReadOnlyList<CanvasItem> Items()
    {
        Layout();
        items.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            Collect(c, c.Transform, 1f, true);
        }
        return items;
    }

    void Collect(Canvas canvas, Transform t, float alpha, bool blocks)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<CanvasGroup>() is { } group && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        if (obj.GetComponent<RectTransform>() is { } rect) items.Add(new CanvasItem(canvas, obj, rect, alpha, blocks));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(canvas, children[i], alpha, blocks);
    }

    /// <summary>
    /// The topmost element under the screen point that the pointer can land on (an image or text that is a raycast
    /// target, an interactable slider, or a button), or null.
    /// </summary>
    public CanvasItem? ElementAt(Vector2 screenPoint)
    {
        var list = Items();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!item.BlocksRaycasts || !IsTarget(item.Object)) continue;
            if (item.Rect.Contains(screenPoint)) return item;
        }
        return null;
    }

    static bool IsTarget(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic { RaycastTarget: true } || c is Button || c is Slider { Interactable: true }) return true;
        }
        return false;
    }

    /// <summary>The button that a click at the screen point would reach: the topmost element there, or its nearest ancestor that is a button.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        if (ElementAt(screenPoint) is not { } item) return null;
        for (var t = item.Object.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) return b;
        return null;
    }

    /// <summary>True when the screen point is over a control.</summary>
    public bool IsOverControl(Vector2 screenPoint) => ElementAt(screenPoint) != null;

    /// <summary>
    /// True when pointer <paramref name="pointerId"/> is over a control: <see cref="MousePointer"/> asks about the
    /// primary pointer's position, a finger id about that touch (false while that finger is not down).
    /// </summary>
    public bool IsPointerOverControl(int pointerId = MousePointer)
    {
        var input = engine.Input;
        if (pointerId < 0) return IsOverControl(input.PointerPosition);
        foreach (var touch in input.Touches)
            if (touch.FingerId == pointerId) return IsOverControl(touch.Position);
        return false;
    }

    void IEngineModule.FrameAdvance(float deltaTime)
    {
        Layout();
        var input = engine.Input;
        if (input.PointerPressed)
        {
            if (pressed != null) pressed.IsPressed = false;
            pressed = ButtonAt(input.PointerPosition);
            if (pressed != null && !pressed.IsInteractable) pressed = null;
            if (pressed != null) pressed.IsPressed = true;
        }
        if (pressed == null) return;
        if (input.PointerReleased)
        {
            var button = pressed;
            pressed = null;
            button.IsPressed = false;
            if (Component.IsLive(button) && ButtonAt(input.PointerPosition) == button && button.IsInteractable) Click(button);
        }
        else if (!input.PointerHeld || !Component.IsLive(pressed))
        {
            // The pointer went away without a release (a lost focus, a removed button): no click.
            pressed.IsPressed = false;
            pressed = null;
        }
    }

    void Click(Button button)
    {
        try
        {
            button.OnClick.Invoke();
        }
        catch (Exception e)
        {
            engine.HookFailed(button, "OnClick", e);
        }
    }

    void IEngineModule.SceneTornDown() => pressed = null;
}
