using System.Globalization;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>Shows the frame rate of the last frame (real time, whatever the game's time scale) on the text of its object.</summary>
public sealed class UIShowFPS : Component
{
    TextElement? fpsText;

    protected override void OnStart()
        => fpsText = GetComponent<TextElement>()
            ?? throw new InvalidOperationException($"[UI] '{SceneObject.Path}' shows the frame rate, but it has no text");

    protected override void Tick()
    {
        float frame = Engine.Time.UnscaledDeltaTime;
        if (fpsText == null || frame <= 0f) return;
        fpsText.Text = ((int)(1f / frame)).ToString(CultureInfo.InvariantCulture);
    }
}
