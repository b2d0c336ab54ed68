using System.Globalization;
using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>
/// The spine of a level: its state (ready, in game, won, failed), the four level events the character, the enemies
/// and the forward movers react to, the progress towards the end point, and the currency gathered in the level. On a
/// win or a fail it drives confetti, the level progression, the panels, haptics and analytics, in a fixed order.
/// Every level scene holds exactly one.
/// </summary>
public sealed class GameManager : StartEventComponent
{
    /// <summary>The preferences key of the currency owned.</summary>
    public const string CurrencyKey = "Currency";

    /// <summary>The tag of the main camera, whose first child is the default camera-confetti point.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The game manager of the running scene: the one created last.</summary>
    [ThreadStatic]
    public static GameManager? instance;

    /// <summary>Raised when the level becomes ready (scene loaded).</summary>
    [field: ThreadStatic]
    public static event GamaManagerEvent? OnReady;

    /// <summary>Raised when the level starts.</summary>
    [field: ThreadStatic]
    public static new event GamaManagerEvent? OnStart;

    /// <summary>Raised when the level is failed.</summary>
    [field: ThreadStatic]
    public static event GamaManagerEvent? OnFail;

    /// <summary>Raised when the level is won.</summary>
    [field: ThreadStatic]
    public static event GamaManagerEvent? OnWin;

    /// <summary>Each state change writes a log line.</summary>
    public bool debugMode;

    /// <summary>The level starts on start, without waiting for a touch.</summary>
    public bool startAutomatically;

    /// <summary>The level's state (run-time).</summary>
    public GameState gameState;

    /// <summary>How progress is measured.</summary>
    public ProgressType progressType;

    /// <summary>The player character; taken from the object tagged "Player" on start when unset.</summary>
    public Transform? characterTransform;

    /// <summary>The level's end point (the finish).</summary>
    public Transform? endPointTransform;

    /// <summary>Distance from character to end point in world units, measured once on start.</summary>
    float maxLevelDistance;

    /// <summary>Confetti spawned on a win at every point of <see cref="confettiPointList"/>.</summary>
    public SceneObject? confetti;

    /// <summary>Spawn points of <see cref="confetti"/>.</summary>
    public List<Transform> confettiPointList = [];

    /// <summary>Confetti spawned on a win at <see cref="cameraConfettiPoint"/>.</summary>
    public SceneObject? cameraConfetti;

    /// <summary>Spawn point of <see cref="cameraConfetti"/>; the main camera's first child when unset as the level starts.</summary>
    public Transform? cameraConfettiPoint;

    /// <summary>Currency owned before this level, read on start (run-time).</summary>
    public int currencyTotal;

    /// <summary>Currency gathered in this level (run-time).</summary>
    public int currencyInLevel;

    /// <summary>The level's progress measured by the last frame tick, 0 to 1 (for status displays and tests).</summary>
    public float Progress { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void Begin()
    {
        gameState = GameState.READY;
        Essentials.Vibrate(HapticTypes.Selection);
        if (!IsSet(characterTransform))
        {
            var player = Engine.Objects.FindWithTag("Player");
            if (player != null) characterTransform = player.Transform;
        }
        if (IsSet(characterTransform) && IsSet(endPointTransform))
            maxLevelDistance = Vector3.Distance(characterTransform!.Position, endPointTransform!.Position);
        // The start event goes out before the stored currency is read, as the level designer expects of an
        // automatic start.
        if (startAutomatically) LevelInGame();
        currencyTotal = Engine.Preferences.GetInt(CurrencyKey, 0);
        currencyInLevel = 0;
        AddCurrency(0);
    }

    protected override void OnSceneLoaded(SceneInfo scene) => LevelReady();

    /// <summary>Enters the ready state, whatever the state was, and raises <see cref="OnReady"/>.</summary>
    public void LevelReady()
    {
        gameState = GameState.READY;
        OnReady?.Invoke();
        if (debugMode) Log("[GAME MANAGER] Level Ready");
    }

    /// <summary>Starts the level; does nothing unless it is ready.</summary>
    public void LevelInGame()
    {
        if (gameState != GameState.READY) return;
        gameState = GameState.INGAME;
        OnStart?.Invoke();
        Collaborators.Canvas?.ShowGameUI();
        Essentials.Vibrate(HapticTypes.MediumImpact);
        if (!IsSet(cameraConfettiPoint)) cameraConfettiPoint = MainCameraFirstChild();
        if (debugMode) Log("[GAME MANAGER] Level Started");
    }

    /// <summary>Wins the level; does nothing unless it is running.</summary>
    public void Win()
    {
        if (gameState != GameState.INGAME) return;
        gameState = GameState.WIN;
        OnWin?.Invoke();
        if (SceneObject.IsLive(confetti) && confettiPointList != null)
        {
            foreach (var point in confettiPointList)
                if (IsSet(point)) Engine.Objects.Instantiate(confetti!, point.Position, Quaternion.Identity);
        }
        if (SceneObject.IsLive(cameraConfetti) && IsSet(cameraConfettiPoint))
        {
            // Carried along with the point: a camera that keeps following after the win would otherwise drive into
            // its own confetti, whose pieces then grow to cover the win panel.
            Engine.Objects.Instantiate(cameraConfetti!, cameraConfettiPoint!.Position, Quaternion.Identity, cameraConfettiPoint);
        }
        var levels = LevelManager.Instance;
        if (IsLive(levels)) levels!.LevelCompleted();
        AddCurrency(0);
        Engine.Preferences.SetInt(CurrencyKey, Counter.Add(currencyTotal, currencyInLevel));
        // A won level keeps its currency even if the game is closed before the player continues.
        Engine.Preferences.Flush();
        Collaborators.Canvas?.ShowSuccessUI();
        Essentials.Vibrate(HapticTypes.Success);
        if (debugMode) Log("[GAME MANAGER] Level Completed");
    }

    /// <summary>Fails the level; does nothing unless it is running. Neither the level nor the currency is stored.</summary>
    public void Fail()
    {
        if (gameState != GameState.INGAME) return;
        gameState = GameState.FAIL;
        OnFail?.Invoke();
        Collaborators.Canvas?.ShowFailUI();
        Essentials.Vibrate(HapticTypes.Failure);
        if (debugMode) Log("[GAME MANAGER] Level Fail");
        var levels = LevelManager.Instance;
        if (IsLive(levels))
            Engine.Analytics.LevelFinished(false, 0, levels!.currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Adds collected currency to the level's count and refreshes the currency display.</summary>
    public void AddCurrency(int amount)
    {
        currencyInLevel = Counter.Add(currencyInLevel, amount);
        Collaborators.CurrencyDisplay?.UpdateCurrency(currencyTotal, currencyInLevel);
    }

    /// <summary>Reloads the running scene by its name; it does not pass through the level manager, so nothing is reported.</summary>
    public void RestartLevel()
    {
        Essentials.Vibrate(HapticTypes.Selection);
        Engine.Scenes.Load(Engine.Scenes.Active.Name);
    }

    protected override void Tick()
    {
        if (progressType != ProgressType.SIMPLERUNNER || !IsSet(characterTransform) || !IsSet(endPointTransform)) return;
        float d = VectorUtil.DistanceXZ(characterTransform!.Position, endPointTransform!.Position);
        // An end point on the starting position is reached from the first frame.
        Progress = maxLevelDistance > 0f ? MathUtil.NormalizeAndClamp(d, 0f, maxLevelDistance, 1f, 0f, 0f, 1f) : 1f;
        Collaborators.Canvas?.SetProgress(Progress);
    }

    Transform? MainCameraFirstChild()
    {
        var camera = Engine.Objects.FindWithTag(MainCameraTag);
        return camera is { Transform.ChildCount: > 0 } ? camera.Transform.GetChild(0) : null;
    }

    static bool IsSet(Transform? transform) => transform != null && SceneObject.IsLive(transform.SceneObject);
}
