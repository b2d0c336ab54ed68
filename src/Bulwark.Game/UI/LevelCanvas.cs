using Bulwark.Game.Input;
using Bulwark.Game.Services;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>What <see cref="LevelCanvasBuilder.Build"/> made: the canvas of a level scene and the parts worth reaching.</summary>
public sealed class LevelCanvas
{
    /// <summary>The canvas root; it carries the canvas and the <see cref="Handler"/>.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>The canvas handler, with every panel, text, bar and message template wired.</summary>
    public required CanvasHandler Handler { get; init; }

    /// <summary>The start trigger on the start panel; null when the level starts by a swipe only.</summary>
    public TapToStart? TapToStart { get; init; }

    /// <summary>The swipe trigger on the start panel; null unless asked for.</summary>
    public UISwipeToStart? SwipeToStart { get; init; }

    /// <summary>The retry tap on the fail panel.</summary>
    public required TapToRetry TapToRetry { get; init; }

    /// <summary>The scene's gesture handler, whose taps the retry hears: the scene's own, or one made on the canvas root.</summary>
    public required GestureHandler Gestures { get; init; }

    /// <summary>The gear on the start panel that opens the settings.</summary>
    public required Button SettingsButton { get; init; }

    /// <summary>The cross that closes the settings.</summary>
    public required Button SettingsCloseButton { get; init; }

    /// <summary>The settings' button that shows and hides the debug panel.</summary>
    public required Button DebugToggleButton { get; init; }

    /// <summary>The settings' sound toggle ("SoundOn").</summary>
    public required UIPlayerPrefButton SoundToggle { get; init; }

    /// <summary>The settings' vibration toggle ("VibrateOn").</summary>
    public required UIPlayerPrefButton VibrationToggle { get; init; }

    /// <summary>The level's sound player.</summary>
    public required SoundModule Sound { get; init; }

    /// <summary>The level's vibration setting.</summary>
    public required VibrationHandler Vibration { get; init; }

    /// <summary>The win panel's stars and the level's score.</summary>
    public required LevelStars Stars { get; init; }

    /// <summary>Continue on the win panel: the next level.</summary>
    public required Button WinContinueButton { get; init; }

    /// <summary>Continue on the fail panel: the same level again.</summary>
    public required Button FailContinueButton { get; init; }

    /// <summary>The debug panel's level −1.</summary>
    public required Button LevelDownButton { get; init; }

    /// <summary>The debug panel's level +1.</summary>
    public required Button LevelUpButton { get; init; }

    /// <summary>The debug panel's win.</summary>
    public required Button WinButton { get; init; }

    /// <summary>The debug panel's fail.</summary>
    public required Button FailButton { get; init; }

    /// <summary>The drag hint on the start panel (a hand swaying along a track, and its words).</summary>
    public required RectTransform DragHint { get; init; }

    /// <summary>The coin counter's number at the top right (for the currency display).</summary>
    public required TextElement CoinText { get; init; }

    /// <summary>The coin counter's coin, where collected coins fly to (for the currency display).</summary>
    public required RectTransform CoinIcon { get; init; }

    /// <summary>The frame at the screen's lower-left corner, above the panels, that holds the flying coins.</summary>
    public required RectTransform FlyingCoins { get; init; }

    /// <summary>The coin counter and the win panel's coins of the level, which launches the flying coins.</summary>
    public required UICollectiblesHandler Collectibles { get; init; }

    /// <summary>The fixed-point canvas text of the level.</summary>
    public required CanvasMessageText CanvasMessageText { get; init; }

    /// <summary>The world-point canvas text of the level.</summary>
    public required WorldPosCanvasText WorldPosCanvasText { get; init; }
}

/// <summary>Choices for <see cref="LevelCanvasBuilder.Build"/>.</summary>
public sealed record LevelCanvasOptions
{
    /// <summary>The share of the level's enemies killed that earns two stars. Default 0.4.</summary>
    public float TwoStarsShare { get; init; } = LevelStars.DefaultTwoStarsShare;

    /// <summary>The share of the level's enemies killed that earns three stars. Default 0.75.</summary>
    public float ThreeStarsShare { get; init; } = LevelStars.DefaultThreeStarsShare;

    /// <summary>Levels in a stage of the win panel's stage bar where the scene has no zoning manager. Default 5.</summary>
    public int LevelsPerStage { get; init; } = 5;

    /// <summary>The first press that lands on no control starts the level. Default true.</summary>
    public bool TapToStart { get; init; } = true;

    /// <summary>When above 0, a sideways swipe of this amount within a second also starts the level. Default 0 (no swipe trigger).</summary>
    public float SwipeToStartDistance { get; init; }

    /// <summary>Factor on the swipe's movement in screen widths. Default 1.</summary>
    public float SwipeSensitivity { get; init; } = 1f;
}
