using System.Numerics;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.UI;

/// <summary>
/// Slides a canvas element from <see cref="from"/> to <see cref="to"/> every time it is shown (a panel's title coming
/// in from above, a button rising from below). The flying coins use <see cref="MoveTransform"/> instead, which moves
/// the object through the world from a screen point.
/// </summary>
public sealed class UIMoveFromTo : Component
{
    /// <summary>Where the move starts: an anchored position for <see cref="Move"/>, a screen point for <see cref="MoveTransform"/>.</summary>
    public Vector3 from;

    /// <summary>Where the move ends: an anchored position for <see cref="Move"/>, a world position for <see cref="MoveTransform"/>.</summary>
    public Vector3 to;

    /// <summary>End the move where the level editor placed the element, whatever <see cref="to"/> says.</summary>
    public bool toOriginalPoint;

    /// <summary>Seconds the move takes, 0 to 3,600.</summary>
    [ValueRange(0, 3600)]
    public float time;

    /// <summary>Seconds before the move starts.</summary>
    public float delay;

    /// <summary>The move's easing curve.</summary>
    public Ease easeType;

    protected override void OnEnable() => Move();

    /// <summary>Puts the element at <see cref="from"/> and slides its anchored position to <see cref="to"/>.</summary>
    /// <exception cref="InvalidOperationException">The object is not a canvas element.</exception>
    public void Move()
    {
        var rect = GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"[UI] '{SceneObject.Path}' moves from and to anchored positions, but it has no rectangle");
        if (toOriginalPoint)
        {
            var placed = rect.AnchoredPosition;
            to = new Vector3(placed.X, placed.Y, 0f);
        }
        rect.AnchoredPosition = new Vector2(from.X, from.Y);
        Engine.Tweens.MoveAnchored(rect, to, time).SetEase(easeType).SetDelay(delay);
    }

    /// <summary>
    /// Puts the object at the screen point <see cref="from"/> brought to a 1080-wide reference, and moves its world
    /// position to <see cref="to"/>.
    /// </summary>
    public void MoveTransform()
    {
        Transform.Position = from * (1080f / Engine.Screen.Width);
        Engine.Tweens.Move(SceneObject, to, time).SetEase(easeType).SetDelay(delay);
    }
}
