using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// Pops a copy of a text at a fixed point of the canvas: it grows from a tenth of its size in 0.3 s, holds, and
/// shrinks away from 0.5 s to 0.7 s, when it is removed.
/// </summary>
public sealed class CanvasMessageText : Component
{
    /// <summary>The canvas message text created last.</summary>
    [ThreadStatic]
    public static CanvasMessageText? instance;

    /// <summary>The text to copy (on the root of a template object).</summary>
    public TextElement? textTemplate;

    /// <summary>Where the copies appear.</summary>
    public Transform? messagePoint;

    protected override void OnCreate() => instance = this;

    /// <summary>Pops <paramref name="text"/> at the message point.</summary>
    public void CreateText(string text)
    {
        if (!IsLive(textTemplate))
            throw new InvalidOperationException($"[CANVAS MESSAGE] CreateText needs the textTemplate of '{SceneObject.Path}', and it is not set");
        if (messagePoint == null || !SceneObject.IsLive(messagePoint.SceneObject))
            throw new InvalidOperationException($"[CANVAS MESSAGE] CreateText needs the messagePoint of '{SceneObject.Path}', and it is not set");
        var copy = Engine.Objects.Instantiate(textTemplate!.SceneObject, messagePoint.Position, Quaternion.Identity, Transform);
        FloatingText.Pop(copy, text, 0.5f);
    }
}
