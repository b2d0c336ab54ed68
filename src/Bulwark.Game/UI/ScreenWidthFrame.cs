using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// Scales a canvas element so that one of its local units is a 1080th of the screen width, whatever the canvas's own
/// scaling: a point inside it at a screen pixel times 1080 / screen width lies on that pixel when the element sits at
/// the screen's lower-left corner. The flying coins start from such points.
/// </summary>
public sealed class ScreenWidthFrame : Component
{
    protected override void OnStart() => Fit();

    protected override void Tick() => Fit();

    void Fit()
    {
        var canvas = GetComponentInParent<Canvas>();
        float k = canvas?.ScaleFactor ?? 1f;
        if (k <= 0f) return;
        float s = Engine.Screen.Width / 1080f / k;
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
