using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// Where a level's scene file places it, builds the level's canvas: the start, game, win, fail, settings and debug
/// panels, the coin counter and the message templates of <see cref="LevelCanvasBuilder"/>, wired into a
/// <see cref="CanvasHandler"/>. The canvas is made on create, in one batch, so the handler's own on create sees its
/// panels.
/// </summary>
public sealed class LevelUI : Component
{
    /// <summary>The first press that lands on no control starts the level.</summary>
    public bool tapToStart = true;

    /// <summary>When above 0, a sideways swipe of this amount within a second also starts the level.</summary>
    public float swipeToStartDistance;

    /// <summary>Factor on the swipe's movement in screen widths.</summary>
    public float swipeSensitivity = 1f;

    /// <summary>The share of the level's enemies (0–1) killed that earns two stars.</summary>
    public float twoStarsShare = LevelStars.DefaultTwoStarsShare;

    /// <summary>The share of the level's enemies (0–1) killed that earns three stars.</summary>
    public float threeStarsShare = LevelStars.DefaultThreeStarsShare;

    /// <summary>Levels in a stage of the win panel's stage bar where the scene has no zoning manager (which decides otherwise), 1 to 100 (the bar has a piece for each).</summary>
    [ValueRange(1, 100)]
    public int levelsPerStage = 5;

    /// <summary>The canvas made on create.</summary>
    public LevelCanvas? Canvas { get; private set; }

    protected override void OnCreate()
    {
        using (Engine.Objects.Batch())
            Canvas = LevelCanvasBuilder.Build(Engine, new LevelCanvasOptions
            {
                TapToStart = tapToStart,
                SwipeToStartDistance = swipeToStartDistance,
                SwipeSensitivity = swipeSensitivity,
                TwoStarsShare = twoStarsShare,
                ThreeStarsShare = threeStarsShare,
                LevelsPerStage = levelsPerStage,
            });
    }
}
