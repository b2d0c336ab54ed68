using System.Globalization;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Game.Services;
using Bulwark.Platform.Content;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.UI;

/// <summary>
/// Scores a won level: one star for the win, a second when at least <see cref="twoStarsShare"/> of the level's
/// enemies were killed, a third from <see cref="threeStarsShare"/>; and the stage bar of the win panel takes one piece
/// more, for the level just won. The enemies are counted when the level starts.
/// </summary>
public sealed class LevelStars : Component
{
    /// <summary>The share of the crowd a level's second star asks for by default.</summary>
    /// <remarks>
    /// Levels count every enemy, also those on the far side of the track that no line reaches, and good steered wins of
    /// the shipped levels kill between a tenth and half of them: a fifth earns the second star, two fifths the third.
    /// </remarks>
    public const float DefaultTwoStarsShare = 0.2f;

    /// <summary>The share of the crowd a level's third star asks for by default.</summary>
    public const float DefaultThreeStarsShare = 0.4f;

    /// <summary>The share of the level's enemies (0–1) killed that earns two stars.</summary>
    public float twoStarsShare = DefaultTwoStarsShare;

    /// <summary>The share of the level's enemies (0–1) killed that earns three stars.</summary>
    public float threeStarsShare = DefaultThreeStarsShare;

    /// <summary>Levels in a stage when the scene has no zoning manager (whose zone length is used where there is one), 1 to 100.</summary>
    [ValueRange(1, 100)]
    public int levelsPerStage = 5;

    /// <summary>The win panel's stars.</summary>
    public StarsManager? stars;

    /// <summary>The win panel's stage bar.</summary>
    public UIStageProgressBar? stage;

    /// <summary>Seconds after the win before the stage bar takes its piece.</summary>
    public float stageDelay = 0.9f;

    int enemies;

    /// <summary>Enemies in the level when it started (run-time).</summary>
    public int Enemies => enemies;

    /// <summary>Stars earned, 0 until the level is won (run-time).</summary>
    public int Earned { get; private set; }

    protected override void OnCreate()
    {
        GameManager.OnStart += Started;
        GameManager.OnWin += Won;
    }

    protected override void OnDestroy()
    {
        GameManager.OnStart -= Started;
        GameManager.OnWin -= Won;
    }

    protected override void OnStart() => PlaceStage();

    /// <summary>The stars a level earns with <paramref name="killed"/> of its <paramref name="total"/> enemies killed.</summary>
    public int StarsFor(int killed, int total)
    {
        // A level without enemies has nothing to miss.
        float share = total > 0 ? (float)killed / total : 1f;
        return 1 + (share >= twoStarsShare ? 1 : 0) + (share >= threeStarsShare ? 1 : 0);
    }

    /// <summary>Where the level stands in its stage: the number of pieces and how many levels of it are behind.</summary>
    /// <remarks>
    /// The stage of a level is its number divided by the stage's length, as the zones' looks are chosen; level numbers
    /// start at 1, so the first stage is one level short and its bar one piece shorter.
    /// </remarks>
    public static (int Pieces, int Done) StagePlace(int level, int levelsPerStage)
    {
        int per = Math.Max(1, levelsPerStage);
        level = Math.Max(1, level);
        if (level < per) return (per - 1, level - 1);
        return (per, level % per);
    }

    void PlaceStage()
    {
        if (!IsLive(stage)) return;
        var zoning = ZoningManager.instance;
        int per = IsLive(zoning) && zoning!.levelsPerPalette > 0 ? zoning.levelsPerPalette : levelsPerStage;
        var levels = LevelManager.Instance;
        int level = IsLive(levels) ? levels!.currentLevel : Engine.Preferences.GetInt(LevelManager.LevelKey, 1);
        var (pieces, done) = StagePlace(level, per);
        stage!.barCount = pieces;
        stage.fillRate = (float)done / pieces;
    }

    void Started() => enemies = Engine.Objects.FindObjectsOfType<EnemyBehaviour>().Count;

    void Won()
    {
        var feedback = HitFeedback.instance;
        int killed = IsLive(feedback) ? feedback!.Kills : 0;
        Earned = StarsFor(killed, enemies);
        Log($"[STARS] {killed.ToString(CultureInfo.InvariantCulture)} of {enemies.ToString(CultureInfo.InvariantCulture)} enemies killed, stars: {Earned.ToString(CultureInfo.InvariantCulture)}");
        if (IsLive(stars)) stars!.FillStars(Earned);
        if (IsLive(stage)) Invoke(nameof(FillStage), stageDelay);
    }

    /// <summary>The stage bar takes the piece of the level just won (the delayed half of the win).</summary>
    public void FillStage()
    {
        if (IsLive(stage) && stage!.bars.Count >= stage.barCount) stage.IncreaseByOne();
    }
}
