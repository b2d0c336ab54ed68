/*
 * Drives the level canvas with key presses, taps, direct calls and frame steps, and checks its
 * panels, texts, progress bars, debug choice, Continue button and messages. A UiGame supplies a
 * fully built canvas; its boot and storedLevel options add a LevelManager that loads the stored
 * level, and without one Continue can only reload the scene. Tests of missing parts use a bare
 * GameWorld instead. After a scene load a test steps the host before it reads the result. The
 * message tests set a frame time of 0.01 s, so their step counts read as hundredths of a second.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Storage;

namespace Bulwark.Game.Tests.UI;

[Collection(GameCollection.Name)]
public class CanvasHandlerTests
{
    static string Shown(CanvasHandler h)
    {
        // Settings and debug are listed as well, so a panel that is open beside the expected one
        // shows in the result: win with debug open reads "win debug".
        var panels = new[] { ("start", h.startPanel), ("game", h.gamePanel), ("win", h.winPanel), ("fail", h.failPanel), ("settings", h.settingsPanel), ("debug", h.debugPanel) };
        return string.Join(" ", panels.Where(p => p.Item2!.ActiveSelf).Select(p => p.Item1));
    }

    /// <summary>
    /// R starts the level, E wins it and Q fails it. The last row presses E after the fail, since
    /// an ended level must not change its result. The empty string gives no presses, because the
    /// split drops empty entries.
    /// </summary>
    [Theory]
    [InlineData("", "start")]
    [InlineData("R", "game")]
    [InlineData("R E", "win")]
    [InlineData("R Q", "fail")]
    [InlineData("R Q E", "fail")]
    public void Panels_FollowTheGameState(string keys, string shown)
    {
        using var g = new UiGame().Start();
        Assert.Same(g.Handler, Collaborators.Canvas);
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) g.World.Press(Enum.Parse<Key>(key));
        Assert.Equal(shown, Shown(g.Handler));
    }

    [Fact]
    public void SetProgress_OnlyEverRaisesBothBars()
    {
        using var g = new UiGame().Start();
        var custom = g.Handler.gamePanel!.AddComponent<Image>();
        custom.Type = ImageType.Filled;
        custom.FillAmount = 0f;
        g.Handler.customProgressBar = custom;

        // Only a greater value may move the bars, so 0.3 after 0.5 is ignored. NaN must be ignored
        // too; a plain Math.Max would return NaN and lose the progress shown.
        g.Handler.SetProgress(0.5f);
        g.Handler.SetProgress(0.3f);
        g.Handler.SetProgress(float.NaN);
        Assert.Equal(0.5f, g.Handler.progressBar!.Value);
        Assert.Equal(0.5f, custom.FillAmount);

        // Without the optional bars the call is skipped.
        g.Handler.progressBar = null;
        g.Handler.customProgressBar = null;
        // Nothing is left to read, so the check is that the call doesn't throw.
        g.Handler.SetProgress(0.8f);
    }

    [Fact]
    public void UpdateLevelInfo_WritesTheNumberIntoEveryText_AndTheNextBesideTheBar()
    {
        using var g = new UiGame().Start();
        var h = g.Handler;
        h.UpdateLevelInfo(9);
        Assert.Equal(["LEVEL 9", "LEVEL 9", "9", "9", "10"],
            new[] { h.startLevelText!, h.gameLevelText!, h.gameLevelNumberText!, h.gameLevelNumberTextCustomProgressBar!, h.gameNextLevelNumberTextCustomProgressBar! }.Select(t => t.Text));

        // The next-level text is optional: with it missing, the other texts must still be written.
        h.gameNextLevelNumberTextCustomProgressBar = null;
        h.UpdateLevelInfo(12);
        Assert.Equal("LEVEL 12", h.startLevelText!.Text);
    }

    [Fact]
    public void LevelManager_WritesTheLevelNumberAfterTheSceneLoads()
    {
        using var g = new UiGame(levels: 3, boot: true, storedLevel: 2).Start();
        // Scene 0 is the boot scene and 2 the stored level. The test never calls UpdateLevelInfo,
        // so the texts come from the game's own start, which has to write them once the new
        // scene's canvas exists.
        Assert.Equal([0, 2], g.World.Loaded);
        Assert.Equal("LEVEL 2", g.Handler.startLevelText!.Text);
        Assert.Equal("LEVEL 2", g.Handler.gameLevelText!.Text);
        Assert.Equal("2", g.Handler.gameLevelNumberText!.Text);
        Assert.Equal("3", g.Handler.gameNextLevelNumberTextCustomProgressBar!.Text);
    }

    [Fact]
    public void ToggleDebug_FlipsThePanel_KeepsTheChoice_AndTheNextSceneStartsWithIt()
    {
        using var g = new UiGame().Start();
        var prefs = g.Engine.Preferences;
        g.Handler.ToggleDebug();
        Assert.True(g.Handler.debugPanel!.ActiveSelf);
        Assert.True(g.Handler.debugMode);
        Assert.Equal(1, prefs.GetInt("DebugPanel"));
        g.Handler.ToggleDebug();
        Assert.False(g.Handler.debugPanel.ActiveSelf);
        Assert.False(g.Handler.debugMode);
        Assert.Equal(0, prefs.GetInt("DebugPanel"));

        // Shown when the scene is left: the reloaded scene starts with it shown.
        g.Handler.ToggleDebug();
        // The choice crosses the reload through the "DebugPanel" preference, which the new scene's
        // handler reads when it starts.
        g.Engine.Scenes.Reload();
        g.World.Host.Step(2);
        Assert.True(g.Handler.debugPanel!.ActiveSelf);
        Assert.True(g.Handler.debugMode);

        // Without a debug panel the toggle does nothing at all.
        g.Handler.debugPanel = null;
        g.Handler.ToggleDebug();
        // The toggle has to give up before it touches debugMode or the preference; otherwise these
        // would now read false and 0.
        Assert.True(g.Handler.debugMode);
        Assert.Equal(1, prefs.GetInt("DebugPanel"));
    }

    /// <summary>
    /// After a win the level goes from 4 to 5 and there is one won report; after a fail level 4 is
    /// loaded again and no report contains "won".
    /// </summary>
    [Theory]
    [InlineData(Key.E, 5, "4:won:1")]
    [InlineData(Key.Q, 4, "")]
    public void Continue_OnTheEndPanel_LoadsTheNextLevelAfterAWin_AndTheSameAfterAFail(Key end, int loaded, string finished)
    {
        using var g = new UiGame(levels: 6, boot: true, storedLevel: 4).Start();
        g.World.Press(Key.R);
        g.World.Press(end);
        var button = end == Key.E ? g.Canvas.WinContinueButton : g.Canvas.FailContinueButton;
        // The end panels' buttons pop in; wait for them to be in place.
        g.Wait(80);
        // Counted just before the tap, so the haptics from starting and ending the level are left
        // out of the comparison.
        int haptics = g.World.Haptics.Count;

        g.Tap(button);
        g.World.Host.Step();

        Assert.Equal([0, 4, loaded], g.World.Loaded);
        Assert.Equal(["4", loaded.ToString(CultureInfo.InvariantCulture)], g.World.ReportsOf("level_started"));
        Assert.Equal(finished, string.Join(" ", g.World.ReportsOf("level_finished").Where(r => r.Contains("won"))));
        // Continue's selection and the new scene's; the tap on the button was no retry as well.
        Assert.Equal([HapticPattern.Selection, HapticPattern.Selection], g.World.Haptics.Skip(haptics));
        Assert.Equal(GameState.READY, g.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Continue_WithoutALevelManager_ReloadsTheScene_WarningOnlyInDebugMode(bool debugMode)
    {
        using var g = new UiGame().Start();
        // The flag is set on the field, without the toggle, so no panel opens and no preference
        // changes.
        g.Handler.debugMode = debugMode;
        g.World.Press(Key.R);
        g.Handler.Continue();
        g.World.Host.Step(2);

        // The level scene has index 0 and no boot scene comes before it, so the reload shows as a
        // second 0. With no level manager, nothing reports level_started.
        Assert.Equal([0, 0], g.World.Loaded);
        Assert.Equal(GameState.READY, g.State);
        Assert.Equal(debugMode, g.Engine.Log.Lines.Any(l => l is { Level: LogLevel.Warning, Text: "No level manager, reloading the current level" }));
        Assert.Empty(g.World.ReportsOf("level_started"));
    }

    [Fact]
    public void Gear_OpensTheSettings_TheCrossClosesThem_AndNeitherStartsTheLevel()
    {
        using var g = new UiGame().Start();
        g.Wait(10);
        g.Tap(g.Canvas.SettingsButton);
        Assert.True(g.Handler.settingsPanel!.ActiveSelf);
        // One selection comes from the scene's start and the other from the gear.
        Assert.Equal([HapticPattern.Selection, HapticPattern.Selection], g.World.Haptics);

        g.Wait(30);
        // With the settings open, a tap on open ground must not start the level. The same tap
        // after the cross does, which shows that the spot itself is one that starts it.
        g.Tap(UiGame.OpenGround);
        g.Tap(g.Canvas.SettingsCloseButton);
        Assert.False(g.Handler.settingsPanel.ActiveSelf);
        Assert.Equal(GameState.READY, g.State);

        g.Tap(UiGame.OpenGround);
        Assert.Equal(GameState.INGAME, g.State);
    }

    [Fact]
    public void DebugPanel_ShownFromTheSettings_ChangesTheLevelAndEndsIt()
    {
        using var g = new UiGame(levels: 4, boot: true, storedLevel: 2).Start();
        g.Wait(10);
        g.Tap(g.Canvas.SettingsButton);
        g.Wait(30);
        g.Tap(g.Canvas.DebugToggleButton);
        Assert.True(g.Handler.debugPanel!.ActiveSelf);
        g.Tap(g.Canvas.SettingsCloseButton);

        // The button changes the stored level and loads it: 2 becomes 3. The debug panel is open
        // again after the load because its choice is kept in the preferences.
        g.Tap(g.Canvas.LevelUpButton);
        g.World.Host.Step();
        Assert.Equal([0, 2, 3], g.World.Loaded);
        Assert.Equal(3, g.Engine.Preferences.GetInt("level"));
        Assert.True(g.Handler.debugPanel!.ActiveSelf);
        Assert.Equal(GameState.READY, g.State);

        // Win and fail act only on a running level, as the debug keys do.
        g.Wait(10);
        g.Tap(g.Canvas.WinButton);
        Assert.Equal(GameState.READY, g.State);
        g.World.Press(Key.R);
        g.Tap(g.Canvas.FailButton);
        Assert.Equal(GameState.FAIL, g.State);

        // Reloading the failed level adds a second 3 to the list and gives a fresh scene, in which
        // level down goes from 3 to 2.
        g.Engine.Scenes.Reload();
        g.World.Host.Step(2);
        g.Tap(g.Canvas.LevelDownButton);
        g.World.Host.Step();
        Assert.Equal([0, 2, 3, 3, 2], g.World.Loaded);
    }

    [Fact]
    public void MissingRequiredFields_AreReportedOnceByName_AndTheCallsSkipThem()
    {
        using var w = new GameWorld();
        // The handler gets none of its fields. The gaps go into one error line, and the four calls
        // below must neither throw nor log it again.
        w.Scene("Level", e => GameWorld.Add<CanvasHandler>(e, "Canvas"));
        w.Start();
        w.Host.Step(2);
        var h = CanvasHandler.instance!;
        h.ShowGameUI();
        h.ShowSuccessUI();
        h.UpdateLevelInfo(3);
        h.SettingsMenu();

        var errors = w.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(
            ["[CANVAS HANDLER] 'Canvas' is missing startPanel, gamePanel, winPanel, failPanel, settingsPanel, startLevelText, gameLevelText, gameLevelNumberText, gameLevelNumberTextCustomProgressBar; what needs them is skipped"],
            errors);
        // UIMessagePoint isn't in the list above: its absence is an exception, raised only when a
        // message is asked for.
        var error = Assert.Throws<InvalidOperationException>(() => h.DisplayUIMessage("HI"));
        Assert.Contains("UIMessagePoint of 'Canvas'", error.Message);
        Assert.Empty(w.Engine.HookFailures);
    }

    [Fact]
    public void StoredDebugChoice_WithoutADebugPanel_IsReported()
    {
        UiGame? made = null;
        // The callback needs the very game it is passed to, so it goes through made, which is
        // assigned by the time Start builds the scene. The preference, too, must be written before
        // Start, when the handler reads it.
        using var g = made = new UiGame(more: e => made!.Canvas.Handler.debugPanel = null);
        g.Engine.Preferences.SetInt("DebugPanel", 1);
        g.Start();
        Assert.True(g.Handler.debugMode);
        Assert.True(g.World.Logged("[CANVAS HANDLER] 'Canvas' has no debugPanel to show, but the stored \"DebugPanel\" asks for it"));
    }

    [Fact]
    public void ALevelWithoutACanvas_LeavesNoCanvasBehind()
    {
        using var w = new GameWorld();
        w.Scene("Level", e => LevelCanvasBuilder.Build(e));
        w.Scene("Bare", e => GameWorld.Add<GameManager>(e, "GameManager"));
        w.Start();
        w.Host.Step();
        Assert.NotNull(Collaborators.Canvas);
        // Both statics outlive a scene, so they have to be cleared when it is left; otherwise the
        // next scene's GameManager could call a canvas that no longer exists.
        w.Engine.Scenes.Load("Bare");
        w.Host.Step();
        Assert.Null(Collaborators.Canvas);
        Assert.Null(CanvasHandler.instance);
    }

    [Fact]
    public void ShortMessage_ShowsAtTheMessagePoint_GrowsIn03s_AndIsGoneAt09s()
    {
        using var g = new UiGame(frameTime: 0.01f).Start();
        Essentials.DisplayUIMessage("NICE!");
        var message = g.Handler.SceneObject.GetComponentsInChildren<MessageUI>().Single();
        var rect = message.GetComponent<RectTransform>()!;
        Assert.Same(g.Handler.Transform, message.Transform.Parent);
        Assert.Equal("NICE!", message.messageText!.Text);
        Assert.Equal(UiGame.Pixel(g.Handler.UIMessagePoint!), UiGame.Pixel(rect));
        Assert.Equal(Vector3.Zero, message.Transform.LocalScale);

        // Fifteen steps are 0.15 s, half of the 0.3 s growth, so the scale is 0.5; after 30 it is
        // 1. Step 69 still shows full size, step 89 leaves the message alive and step 90 ends it.
        g.World.Host.Step(15);
        Assert.Equal(0.5f, message.Transform.LocalScale.X, 4);
        g.World.Host.Step(15);
        Assert.Equal(Vector3.One, message.Transform.LocalScale);
        g.World.Host.Step(39);
        Assert.Equal(Vector3.One, message.Transform.LocalScale);
        Assert.Equal(UiGame.Pixel(g.Handler.UIMessagePoint!), UiGame.Pixel(rect));
        g.World.Host.Step(20);
        Assert.True(message.IsAlive);
        g.World.Host.Step();
        Assert.False(message.IsAlive);
    }

    [Fact]
    public void LongMessages_AreFractionsOfTheMessagePoint_AndClearingRemovesOnlyThem()
    {
        using var g = new UiGame(frameTime: 0.01f).Start();
        var point = g.Handler.UIMessagePoint!;
        Assert.Equal(new Vector2(900f, 500f), point.Size);
        // Positions are fractions of the 900 by 500 point: 0.25 * 500 = 125 at the start, then 0.1
        // * 900 = 90 and 0.3 * 500 = 150 after the move. The second vector is the end position
        // itself, not an offset, and Z is dropped.
        g.Handler.DisplayUIMessage(new Vector3(0f, 0.25f, 7f), "TAP", new Vector3(0.1f, 0.3f, 7f), 1f, 3f, 0.3f, 0.2f, 0.1f);
        g.Handler.DisplayUIMessage("SHORT");
        var inPoint = point.SceneObject.GetComponentsInChildren<MessageUI>().Single();
        var rect = inPoint.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0f, 125f), rect.AnchoredPosition);
        g.World.Host.Step(30);
        Assert.Equal(new Vector2(90f, 150f), rect.AnchoredPosition);
        Assert.Equal(0f, inPoint.Transform.LocalPosition.Z);

        // Both messages would still be alive at this time, so what disappears is due to the
        // clearing. It takes the message under UIMessagePoint; the short one hangs directly under
        // the handler and stays.
        g.Handler.ClearUIMessages();
        g.World.Host.Step();
        Assert.False(inPoint.IsAlive);
        Assert.Single(g.Handler.SceneObject.GetComponentsInChildren<MessageUI>());
    }

    [Fact]
    public void WorldMessage_IsMadeWhereAsked_FromTheWorldTemplate()
    {
        using var g = new UiGame(frameTime: 0.01f).Start();
        // Here the last vector is an offset, unlike in the long canvas message: height 1 + 2 = 3
        // once the 0.3 s move is over.
        g.Handler.DisplayWorldMessage(new Vector3(0f, 1f, 0f), "+1", false, new Vector3(0f, 2f, 0f));
        var message = g.Engine.Objects.FindObjectOfType<MessageWorld>()!;
        Assert.Null(message.Transform.Parent);
        Assert.Equal("+1", message.messageText!.Text);
        g.World.Host.Step(30);
        Assert.Equal(new Vector3(0f, 3f, 0f), message.Position);
        // These 60 steps and the 30 before them make 0.9 s, the same life as a short canvas
        // message.
        g.World.Host.Step(60);
        Assert.False(message.IsAlive);
    }
}
