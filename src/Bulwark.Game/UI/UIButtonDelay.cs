using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>Enables the button of its object <see cref="time"/> seconds after it first shows (the scene starts the button disabled).</summary>
public sealed class UIButtonDelay : Component
{
    /// <summary>Seconds before the button can be pressed.</summary>
    public float time;

    protected override void OnStart() => Invoke(nameof(Activate), time);

    /// <summary>Enables the button (the delayed call).</summary>
    public void Activate()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"[UI] '{SceneObject.Path}' delays a button, but it has none");
        button.Enabled = true;
    }
}
