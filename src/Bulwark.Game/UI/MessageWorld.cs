using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>
/// A short text standing in the world that pops up, drifts, shrinks away and removes itself, turned towards the camera
/// when asked. The canvas handler makes one from its world-message template and calls <see cref="SetMessage"/> once,
/// right after. Its timeline is that of <see cref="MessageUI"/>.
/// </summary>
public sealed class MessageWorld : Component
{
    /// <summary>Shows the message.</summary>
    public TextElement? messageText;

    /// <summary>Whether the message turns towards the main camera every late tick (run-time).</summary>
    bool lookAtCam;

    /// <summary>
    /// Shows <paramref name="message"/> where the message stands and runs its timeline: it drifts by
    /// <paramref name="moveTo"/> (world units) and faces the camera when <paramref name="lookAtCamera"/> is set. Times in seconds.
    /// </summary>
    public void SetMessage(string message, Vector3 moveTo, float size, float life, float moveTime, float scaleInTime, float scaleOutTime, bool lookAtCamera)
    {
        if (IsLive(messageText)) messageText!.Text = message;
        else Engine.Log.Error($"[MESSAGE] '{SceneObject.Path}' has no messageText, so \"{message}\" cannot be shown");
        Transform.LocalScale = Vector3.Zero;
        var tweens = Engine.Tweens;
        tweens.ScaleLocal(SceneObject, new Vector3(size), scaleInTime);
        tweens.ScaleLocal(SceneObject, Vector3.Zero, scaleOutTime).SetDelay(life - scaleInTime).SetEase(Ease.InQuad).SetDestroyOnComplete(true);
        tweens.Move(SceneObject, Transform.Position + moveTo, moveTime).SetEase(Ease.InSine);
        lookAtCam = lookAtCamera;
    }

    protected override void LateTick()
    {
        if (!lookAtCam) return;
        var camera = Platform.Rendering.Camera.Main(Engine);
        if (camera != null) Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
    }
}
