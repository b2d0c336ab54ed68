using Bulwark.Game.UI;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// Clears the level canvas of the examples scene for the examples' own messages: there is no level to start there, so
/// the start panel (the level number and the call to play) is hidden on start.
/// </summary>
public sealed class ExamplesCanvas : Component
{
    protected override void OnStart()
    {
        var canvas = CanvasHandler.instance;
        if (IsLive(canvas) && SceneObject.IsLive(canvas!.startPanel)) canvas.startPanel!.SetActive(false);
    }
}
