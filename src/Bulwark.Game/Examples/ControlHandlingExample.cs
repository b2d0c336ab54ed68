using System.Numerics;
using Bulwark.Game.Input;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// Shows how drags become a control value: the horizontal drag of each frame, scaled to a screen of the reference
/// width, moves <see cref="XAmount"/> the other way (a drag to the right lowers it). A drag across the same share of
/// the screen gives the same change on any screen. Drags made while <see cref="isActive"/> is off are dropped.
/// </summary>
public sealed class ControlHandlingExample : Component
{
    /// <summary>The width, in pixels, that <see cref="sensitivity"/> is given for.</summary>
    const float ReferenceWidth = 1080f;

    /// <summary>Whether drags change the control value.</summary>
    public bool isActive;

    /// <summary>Horizontal drag gathered since the last frame tick.</summary>
    float xDragAmount;

    /// <summary>Control units per pixel of drag on a screen of the reference width.</summary>
    public float sensitivity = 0.02f;

    /// <summary>Reference width over screen width; measured on start.</summary>
    public float sceenCoef = 1f;

    float xAmount;

    /// <summary>The control value gathered so far.</summary>
    public float XAmount => xAmount;

    protected override void OnStart()
    {
        sceenCoef = ReferenceWidth / Engine.Screen.Width;
        InputHandler.OnMove += Drag;
    }

    protected override void OnDestroy() => InputHandler.OnMove -= Drag;

    void Drag(Vector2 delta) => xDragAmount += delta.X;

    protected override void Tick()
    {
        if (isActive) xAmount -= xDragAmount * sensitivity * sceenCoef;
        xDragAmount = 0f;
    }
}
