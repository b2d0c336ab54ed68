using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>
/// A short text on the canvas that pops up, drifts, shrinks away and removes itself. The canvas handler makes one from
/// its message template and calls <see cref="SetMessage"/> once, right after.
/// </summary>
/// <remarks>
/// Timeline, t in seconds from <see cref="SetMessage"/>: grows from nothing to <c>size</c> during [0, scaleInTime],
/// moves during [0, moveTime], shrinks during [life − scaleInTime, life − scaleInTime + scaleOutTime] and is removed
/// at its end; <c>life</c> is therefore not the whole lifetime. Where the shrinking starts before the growing has
/// ended, the shrinking wins from its first frame and starts from the size reached by then. A <c>life</c> shorter than
/// the scale-in time shrinks at once and the message is gone after the scale-out time.
/// </remarks>
public sealed class MessageUI : Component
{
    /// <summary>Shows the message.</summary>
    public TextElement? messageText;

    /// <summary>
    /// Shows <paramref name="message"/> at <paramref name="position"/> and runs its timeline. Positions are anchored
    /// positions in the parent rectangle's reference units (their z is the element's depth); times in seconds.
    /// </summary>
    public void SetMessage(Vector3 position, string message, Vector3 moveTo, float size, float life, float moveTime, float scaleInTime, float scaleOutTime)
    {
        var rect = GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"the canvas message '{SceneObject.Path}' has no rectangle to place it by");
        rect.AnchoredPosition = new Vector2(position.X, position.Y);
        if (IsLive(messageText)) messageText!.Text = message;
        else Engine.Log.Error($"[MESSAGE] '{SceneObject.Path}' has no messageText, so \"{message}\" cannot be shown");
        Transform.LocalScale = Vector3.Zero;
        var tweens = Engine.Tweens;
        tweens.ScaleLocal(SceneObject, new Vector3(size), scaleInTime);
        tweens.ScaleLocal(SceneObject, Vector3.Zero, scaleOutTime).SetDelay(life - scaleInTime).SetEase(Ease.InQuad).SetDestroyOnComplete(true);
        tweens.MoveAnchored(rect, moveTo, moveTime).SetEase(Ease.InSine);
    }
}
