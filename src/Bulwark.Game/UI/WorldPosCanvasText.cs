using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// Pops a copy of a text on the canvas beside where a world point is seen: 50 pixels to its right. The copy grows from
/// a tenth of its size and shrinks away from just under 0.2 s, gone at about 0.4 s.
/// </summary>
public sealed class WorldPosCanvasText : Component
{
    /// <summary>Pixels between the world point's place on the screen and the text.</summary>
    const float OffsetRight = 50f;

    /// <summary>The world-position canvas text created last.</summary>
    [ThreadStatic]
    public static WorldPosCanvasText? instance;

    /// <summary>The text to copy (on the root of a template object).</summary>
    public TextElement? textTemplate;

    protected override void OnCreate() => instance = this;

    /// <summary>Pops <paramref name="text"/> beside the screen point of <paramref name="worldPos"/> (world space).</summary>
    public void CreateText(Vector3 worldPos, string text)
    {
        if (!IsLive(textTemplate))
            throw new InvalidOperationException($"[CANVAS MESSAGE] CreateText needs the textTemplate of '{SceneObject.Path}', and it is not set");
        var camera = Platform.Rendering.Camera.Main(Engine)
            ?? throw new InvalidOperationException($"[CANVAS MESSAGE] CreateText of '{SceneObject.Path}' needs a main camera to find the screen point, and there is none");
        // The screen point's z is its depth in front of the camera; a screen-space canvas does not show it.
        var p = camera.WorldToScreenPoint(worldPos);
        var copy = Engine.Objects.Instantiate(textTemplate!.SceneObject, p + new Vector3(OffsetRight, 0f, 0f), Quaternion.Identity, Transform);
        // The grow lasts 0.3 s but the shrink starts at 0.5 − 0.3 s, before it ends; the shrink wins from then on.
        FloatingText.Pop(copy, text, 0.5f - 0.3f);
    }
}
