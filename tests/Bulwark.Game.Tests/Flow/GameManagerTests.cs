/*
 * Checks the game manager's level flow: state changes, currency, the steps of a win or a loss, the
 * progress value and restarting. Level builds a scene with the manager, the debug keys and a
 * recording canvas, and lets the manager's static events write to the canvas's log, so one list
 * shows the order of events and panel calls. R starts a level, E wins it and Q fails it. Tests
 * that need a level manager or several scenes build their own world, whose first scene then moves
 * on to a level. GameManager.instance belongs to the running scene, so it is read after the start.
 */
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class GameManagerTests
{
    /// <summary>A level scene: game manager, debug keys and the recording canvas.</summary>
    static GameWorld Level(List<string> log, Action<GameManager>? setup = null, Action<Engine>? more = null, int storedCurrency = -1)
    {
        var w = new GameWorld();
        // A negative amount leaves the preference unset, which differs from a stored 0. It is
        // written before the scene exists because the manager reads it while starting up.
        if (storedCurrency >= 0) w.Engine.Preferences.SetInt("Currency", storedCurrency);
        w.Scene("Level", e =>
        {
            GameWorld.Add<GameManager>(e, "GameManager", setup);
            GameWorld.Add<HotkeyAssistant>(e, "Hotkeys");
            GameWorld.Add<RecordingCanvas>(e, "Canvas", c => c.log = log);
            more?.Invoke(e);
        });
        // The listeners are added before the caller starts the world: OnReady is raised during the
        // start, and a later listener would miss it.
        GameManager.OnReady += () => log.Add("OnReady");
        GameManager.OnStart += () => log.Add("OnStart");
        GameManager.OnWin += () => log.Add("OnWin");
        GameManager.OnFail += () => log.Add("OnFail");
        return w;
    }

    /// <summary>
    /// One letter is one key, and the letters of a group go down in the same frame: "QE" gives Q
    /// and E together.
    /// </summary>
    static Key[] Keys(string frame) => frame.Select(ch => Enum.Parse<Key>(ch.ToString())).ToArray();

    /// <summary>
    /// Spaces separate frames. "R Q Q R" starts and fails the level, and the last two presses
    /// change nothing. In "R QE" both ends arrive in one frame and the level fails, with a single
    /// event, panel and haptic. The first Selection is there even without a key, so it comes from
    /// loading the scene.
    /// </summary>
    [Theory]
    [InlineData("", "READY", "", "Selection")]
    [InlineData("E Q", "READY", "", "Selection")]
    [InlineData("R", "INGAME", "OnStart ShowGameUI", "Selection MediumImpact")]
    [InlineData("R R", "INGAME", "OnStart ShowGameUI", "Selection MediumImpact")]
    [InlineData("R E E", "WIN", "OnStart ShowGameUI OnWin ShowSuccessUI", "Selection MediumImpact Success")]
    [InlineData("R E Q", "WIN", "OnStart ShowGameUI OnWin ShowSuccessUI", "Selection MediumImpact Success")]
    [InlineData("R Q E", "FAIL", "OnStart ShowGameUI OnFail ShowFailUI", "Selection MediumImpact Failure")]
    [InlineData("R Q Q R", "FAIL", "OnStart ShowGameUI OnFail ShowFailUI", "Selection MediumImpact Failure")]
    [InlineData("R QE", "FAIL", "OnStart ShowGameUI OnFail ShowFailUI", "Selection MediumImpact Failure")]
    [InlineData("R ER", "WIN", "OnStart ShowGameUI OnWin ShowSuccessUI", "Selection MediumImpact Success")]
    public void Hotkeys_DriveTheStateMachine_IgnoringWrongStateCalls(string frames, string state, string effects, string haptics)
    {
        var log = new List<string>();
        using var w = Level(log);
        w.Start();
        foreach (var frame in frames.Split(' ', StringSplitOptions.RemoveEmptyEntries)) w.Press(Keys(frame));
        w.Host.Step();

        Assert.Equal(state, GameManager.instance!.gameState.ToString());
        // Currency updates and OnReady are filtered out, which leaves the events and panels that
        // the keys caused.
        Assert.Equal(effects, string.Join(" ", log.Where(l => !l.StartsWith("Update", StringComparison.Ordinal) && l != "OnReady")));
        Assert.Equal(haptics, string.Join(" ", w.Haptics));
        Assert.Equal(state, GameStatus.Describe(w.Engine).State);
    }

    [Fact]
    public void SceneLoad_RaisesOnReadyBeforeOnStart_AndDebugModeLogsEachChange()
    {
        // The ready line can appear because the setup switches debug mode on while the scene is
        // being built, before the manager starts.
        var log = new List<string>();
        using var w = Level(log, gm => gm.debugMode = true);
        w.Start();
        Assert.Equal(["OnReady"], log);
        w.Press(Key.R);
        w.Press(Key.Q);
        Assert.Equal(
            ["[GAME MANAGER] Level Ready", "[GAME MANAGER] Level Started", "[GAME MANAGER] Level Fail"],
            w.Engine.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("[GAME MANAGER]", StringComparison.Ordinal)));
    }

    [Fact]
    public void DebugModeOff_WritesNoGameManagerLines()
    {
        // Debug mode stays at its default here, and the list handed in is not looked at.
        using var w = Level([]);
        w.Start();
        w.Press(Key.R);
        w.Press(Key.E);
        Assert.False(w.Logged("[GAME MANAGER]"));
    }

    [Fact]
    public void StartAutomatically_RaisesOnStartOnStart_BeforeTheStoredCurrencyIsRead()
    {
        var log = new List<string>();
        int currencySeenAtStart = -1;
        using var w = Level(log, gm => gm.startAutomatically = true, storedCurrency: 10);
        // Captures the total at the moment of the event. With an automatic start it is still 0,
        // and the stored 10 arrives afterwards, so an OnStart listener cannot count on the total
        // in this mode.
        GameManager.OnStart += () => currencySeenAtStart = GameManager.instance!.currencyTotal;
        w.Start();
        w.Host.Step();

        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);
        Assert.Equal(0, currencySeenAtStart);
        Assert.Equal(10, GameManager.instance.currencyTotal);
        Assert.Equal(["OnReady", "OnStart", "ShowGameUI", "UpdateCurrency(10, 0)"], log);
    }

    /// <summary>
    /// Starting from 10, pickups of 3 and 5 make 8 for the level. A win stores 10 + 8 = 18; a loss
    /// leaves the stored 10 as it was.
    /// </summary>
    [Theory]
    [InlineData(Key.E, 18, "ShowSuccessUI")]
    [InlineData(Key.Q, 10, "ShowFailUI")]
    public void Currency_GatheredInTheLevel_IsStoredOnAWinOnly(Key end, int stored, string panel)
    {
        var log = new List<string>();
        using var w = Level(log, storedCurrency: 10);
        w.Start();
        w.Press(Key.R);
        GameManager.instance!.AddCurrency(3);
        GameManager.instance.AddCurrency(5);
        w.Press(end);

        // The canvas gets the stored total and the level's own amount as separate numbers, so the
        // total stays at 10 during play.
        Assert.Contains("UpdateCurrency(10, 8)", log);
        Assert.Equal(panel, log[^1]);
        Assert.Equal(stored, w.Engine.Preferences.GetInt("Currency"));
    }

    /// <summary>
    /// The rows reach the limit in different places: a total already full, a total 2 short of full
    /// that is given 5, and two pickups whose own sum overflows before the stored 10 is added.
    /// Plain int addition would turn negative in all three.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, new[] { 1 }, int.MaxValue)]
    [InlineData(int.MaxValue - 2, new[] { 2, 3 }, int.MaxValue)]
    [InlineData(10, new[] { int.MaxValue, int.MaxValue }, int.MaxValue)]
    public void Currency_StopsAtTheTopOfItsRange_InsteadOfWrappingRound(int storedCurrency, int[] pickups, int stored)
    {
        var log = new List<string>();
        using var w = Level(log, storedCurrency: storedCurrency);
        w.Start();
        w.Press(Key.R);
        foreach (var amount in pickups) GameManager.instance!.AddCurrency(amount);
        w.Press(Key.E);
        Assert.Equal(stored, w.Engine.Preferences.GetInt("Currency"));
    }

    [Fact]
    public void Win_RunsItsStepsInOrder_ConfettiAtEveryPointThenProgressionThenPanel()
    {
        var log = new List<string>();
        using var w = new GameWorld();
        // Analytics reports go to the same list as the events and canvas calls, so their place in
        // the order can be checked too.
        w.Engine.Analytics.AddSink(new ListAnalyticsSink(log));
        w.Scene("Boot", e => GameWorld.Add<LevelManager>(e, "Levels", lm => lm.introLevelCount = 1));
        w.Scene("Level", e =>
        {
            var confetti = e.Objects.CreateTemplate("Confetti");
            confetti.AddComponent<SpawnMarker>().report = log.Add;
            var screenConfetti = e.Objects.CreateTemplate("ScreenConfetti");
            screenConfetti.AddComponent<SpawnMarker>().report = log.Add;
            var camera = e.Objects.Create("Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0, 10, -5);
            // A local offset of 2 from the camera at (0, 10, -5) puts the point at (0, 10, -3),
            // where the screen confetti is expected.
            e.Objects.Create("ConfettiPoint", camera.Transform).Transform.LocalPosition = new Vector3(0, 0, 2);
            var a = e.Objects.Create("A").Transform;
            a.Position = new Vector3(1, 0, 0);
            var b = e.Objects.Create("B").Transform;
            b.Position = new Vector3(2, 0, 0);
            GameWorld.Add<GameManager>(e, "GameManager", gm =>
            {
                gm.confetti = confetti;
                gm.confettiPointList = [a, b];
                gm.cameraConfetti = screenConfetti;
            });
            GameWorld.Add<HotkeyAssistant>(e, "Hotkeys");
            GameWorld.Add<RecordingCanvas>(e, "Canvas", c => c.log = log);
        });
        GameManager.OnWin += () => log.Add("OnWin");
        w.Start();
        // Gives the level manager in the Boot scene time to load the level before a key is
        // pressed.
        w.Host.Step(2);
        w.Press(Key.R);
        // Clears what loading and starting wrote, so the comparison begins with the win.
        log.Clear();
        w.Press(Key.E);

        Assert.Equal(
            ["OnWin", "Confetti@(1, 0, 0)", "Confetti@(2, 0, 0)", "ScreenConfetti@(0, 10, -3)", "level_finished(1)",
             "UpdateCurrency(0, 0)", "ShowSuccessUI"],
            log);
        // The win moves the saved level from 1 to 2.
        Assert.Equal(2, w.Engine.Preferences.GetInt("level"));
        Assert.Equal(HapticPattern.Success, w.Haptics[^1]);
        // The screen confetti rides along with its point, so the following camera never reaches it.
        var screen = w.Engine.Objects.FindObjectsOfType<SpawnMarker>().Single(m => m.Name == "ScreenConfetti");
        Assert.Equal("ConfettiPoint", screen.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void LevelStart_WithoutAMainCameraChild_LeavesTheCameraConfettiUnset_AndStillWins()
    {
        using var w = Level([], gm => gm.cameraConfetti = null, e =>
        {
            // The camera has its tag but no child, and a child is where the manager gets its
            // confetti point from.
            var camera = e.Objects.Create("Camera");
            camera.Tag = "MainCamera";
        });
        w.Start();
        w.Press(Key.R);
        w.Press(Key.E);
        Assert.Null(GameManager.instance!.cameraConfettiPoint);
        Assert.Equal(GameState.WIN, GameManager.instance.gameState);
    }

    [Fact]
    public void Fail_WithALevelManager_ReportsTheLevelAsLost_AndStoresNothing()
    {
        using var w = new GameWorld();
        // The saved level is set before the start, so the level manager opens the second of the
        // four levels and reports that number.
        w.Engine.Preferences.SetInt("level", 2);
        w.Scene("Boot", e => GameWorld.Add<LevelManager>(e, "Levels", lm => { lm.introLevelCount = 2; lm.loopingLevelCount = 2; }));
        for (int i = 1; i <= 4; i++)
            w.Scene($"L{i}", e => { GameWorld.Add<GameManager>(e, "GameManager"); GameWorld.Add<HotkeyAssistant>(e, "Hotkeys"); });
        w.Start();
        w.Host.Step(2);
        w.Press(Key.R);
        w.Press(Key.Q);

        Assert.Equal(["2"], w.ReportsOf("level_started"));
        Assert.Equal(["2:lost:0"], w.ReportsOf("level_finished"));
        // A loss must not advance progress: the level stays at 2 and the other progress key is not
        // even created.
        Assert.Equal(2, w.Engine.Preferences.GetInt("level"));
        Assert.False(w.Engine.Preferences.HasKey("fakel"));
        Assert.Equal(("FAIL", "2"), GameStatus.Describe(w.Engine));
    }

    /// <summary>
    /// Progress is 1 minus the remaining distance over the starting one, held at 0 from below. At
    /// 25 of 100 it is 1 - 75 / 100 = 0.25. At 130 the character is 30 past the end, so the bar
    /// drops back to 0.7. At -40 the result would be 1 - 140 / 100 = -0.4, which shows as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f, 0f)]
    [InlineData(0f, 100f, 25f, 0.25f)]
    [InlineData(0f, 100f, 50f, 0.5f)]
    [InlineData(0f, 100f, 100f, 1f)]
    [InlineData(0f, 100f, 130f, 0.7f)]
    [InlineData(0f, 100f, -40f, 0f)]
    [InlineData(30f, 40f, 0f, 0.2f)]
    public void Progress_FollowsTheGroundDistanceToTheEndPoint(float endY, float endZ, float characterZ, float expected)
    {
        // The starting distance is measured in three dimensions and the running one on the ground, so a raised end
        // point (30 up, 40 ahead: 50 away) starts the bar at 1 - 40 / 50.
        Transform? character = null;
        using var w = new GameWorld();
        w.Scene("Level", e =>
        {
            var end = e.Objects.Create("End");
            end.Transform.Position = new Vector3(0, endY, endZ);
            var player = e.Objects.Create("Player");
            player.Tag = "Player";
            character = player.Transform;
            GameWorld.Add<GameManager>(e, "GameManager", gm => gm.endPointTransform = end.Transform);
            GameWorld.Add<RecordingCanvas>(e, "Canvas");
        });
        w.Start();
        // The character has to be at the origin for this frame, so the starting distance is known
        // before it is moved.
        w.Host.Step();
        character!.Position = new Vector3(0, 0, characterZ);
        w.Host.Step();

        var canvas = w.Engine.Objects.FindObjectOfType<RecordingCanvas>()!;
        Assert.Equal(expected, canvas.Progress[^1], 5);
        Assert.Equal(expected, GameManager.instance!.Progress, 5);
        // The manager was not given a character: it finds the object tagged Player.
        Assert.Same(character, GameManager.instance.characterTransform);
    }

    /// <summary>
    /// Both objects stand at the origin, so the starting distance is 0 and a plain division would
    /// give 0 / 0, which is NaN. The bar has to read 1 in both frames.
    /// </summary>
    [Fact]
    public void Progress_WithTheEndPointOnTheStart_ShowsTheLevelDone()
    {
        using var w = new GameWorld();
        w.Scene("Level", e =>
        {
            var end = e.Objects.Create("End");
            var player = e.Objects.Create("Player");
            player.Tag = "Player";
            GameWorld.Add<GameManager>(e, "GameManager", gm => gm.endPointTransform = end.Transform);
            GameWorld.Add<RecordingCanvas>(e, "Canvas");
        });
        w.Start();
        w.Host.Step(2);
        Assert.Equal([1f, 1f], w.Engine.Objects.FindObjectOfType<RecordingCanvas>()!.Progress);
    }

    /// <summary>
    /// Each row breaks one condition: the first two have an end point but another kind of progress,
    /// the last has the right kind but no end point. The canvas must then get no value at all, not
    /// even a 0.
    /// </summary>
    [Theory]
    [InlineData(ProgressType.PATHRUNNER, true)]
    [InlineData(ProgressType.OTHER, true)]
    [InlineData(ProgressType.SIMPLERUNNER, false)]
    public void Progress_IsOff_ForOtherKindsOrWithoutAnEndPoint(ProgressType kind, bool withEndPoint)
    {
        using var w = new GameWorld();
        w.Scene("Level", e =>
        {
            var end = e.Objects.Create("End");
            end.Transform.Position = new Vector3(0, 0, 10);
            e.Objects.Create("Player").Tag = "Player";
            GameWorld.Add<GameManager>(e, "GameManager", gm =>
            {
                gm.progressType = kind;
                gm.endPointTransform = withEndPoint ? end.Transform : null;
            });
            GameWorld.Add<RecordingCanvas>(e, "Canvas");
        });
        w.Start();
        w.Host.Step(3);
        Assert.Empty(w.Engine.Objects.FindObjectOfType<RecordingCanvas>()!.Progress);
    }

    [Fact]
    public void RestartLevel_ReloadsTheActiveScene_WithASelectionHaptic_AndNoLevelStartedReport()
    {
        using var w = new GameWorld();
        w.Scene("Boot", e => GameWorld.Add<LevelManager>(e, "Levels", lm => { lm.introLevelCount = 2; }));
        w.Scene("L1", e => GameWorld.Add<GameManager>(e, "GameManager"));
        w.Scene("L2", e => GameWorld.Add<GameManager>(e, "GameManager"));
        w.Start();
        w.Host.Step(2);
        var before = GameManager.instance;
        // Remembers how many haptics came before the restart, so the entry at this index is the
        // first one the restart causes.
        int haptics = w.Haptics.Count;

        Essentials.RestartLevel();
        w.Host.Step(2);

        // Boot has index 0 and L1 index 1, so the second 1 is the reload. The old manager is gone
        // and a new one is in place, while level_started was reported for the first load alone.
        Assert.Equal([0, 1, 1], w.Loaded);
        Assert.NotSame(before, GameManager.instance);
        Assert.False(before!.IsAlive);
        Assert.Equal(["1"], w.ReportsOf("level_started"));
        Assert.Equal(HapticPattern.Selection, w.Haptics[haptics]);
    }

    [Fact]
    public void WithoutAGameManager_RestartAndHotkeys_GiveAClearError()
    {
        using var w = new GameWorld();
        w.Scene("Menu", e => GameWorld.Add<HotkeyAssistant>(e, "Hotkeys"));
        w.Start();
        w.Press(Key.E);

        // Called directly, the restart throws to its caller. The same kind of error inside the
        // hotkey component does not come out of the key press: the engine collects it as a hook
        // failure.
        var error = Assert.Throws<InvalidOperationException>(Essentials.RestartLevel);
        Assert.Contains("game manager", error.Message);
        Assert.Contains(w.Engine.HookFailures, f => f.Component is HotkeyAssistant && f.Error.Message.Contains("game manager"));
        Assert.Equal(("NONE", "-"), GameStatus.Describe(w.Engine));
    }

    [Fact]
    public void Essentials_VibrateFollowsTheHapticsSwitch_AndMessagesNeedACanvas()
    {
        var log = new List<string>();
        using var w = Level(log);
        w.Start();
        w.Host.Step();

        Essentials.DisplayUIMessage("Nice!");
        Essentials.Vibrate(HapticTypes.HeavyImpact);
        w.Engine.Haptics.Enabled = false;
        Essentials.Vibrate(HapticTypes.Warning);

        // The numbers after the text are the defaults that DisplayUIMessage fills in when it is
        // given a text alone.
        Assert.Equal("Message(Nice!, 1, 1, 0.3, 0.3, 0.2)", log[^1]);
        // Selection comes from loading the scene and HeavyImpact from the first call; Warning is
        // missing because haptics were switched off before it.
        Assert.Equal([HapticPattern.Selection, HapticPattern.HeavyImpact], w.Haptics);

        // The canvas is removed at once, with no frame in between, so the next message finds none.
        // The call must then return without an error and without an entry in the log.
        w.Engine.Objects.DestroyImmediate(w.Engine.Objects.Find("Canvas")!);
        Essentials.DisplayUIMessage("Nobody sees this");
        Assert.DoesNotContain(log, l => l.Contains("Nobody"));
    }
}
