using Bulwark.Game.Flow;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>Marks where the win confetti for the camera bursts: the game manager's camera-confetti point becomes this object.</summary>
public sealed class ScreenConfettiBehavior : Component
{
    protected override void OnStart()
    {
        var manager = GameManager.instance;
        if (!IsLive(manager))
            throw new InvalidOperationException($"[UI] the confetti point '{SceneObject.Path}' needs a game manager in the scene");
        manager!.cameraConfettiPoint = Transform;
    }
}
