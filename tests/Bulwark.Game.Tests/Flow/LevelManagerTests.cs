/*
 * Checks how LevelManager chooses, loads, saves and reports levels, by running whole games in a
 * headless GameWorld. Game lists a boot scene and the level scenes, Boot runs until a level is up,
 * WinAndContinue plays one level through to the next, and Stored reads back the two saved numbers.
 * A test that needs saved progress writes it to the preferences between Game and Boot, because the
 * manager acts on it while booting. LevelManager.Instance is static, so the class belongs to the
 * non-parallel game collection and each world is disposed before the next one is made.
 */
using System.Globalization;
using Bulwark.Game.Flow;
using Bulwark.Platform.Devices;

namespace Bulwark.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class LevelManagerTests
{
    /// <summary>The boot scene with the level manager, then the level scenes, each a game manager with debug keys.</summary>
    static GameWorld Game(int intro, int looping, Action<LevelManager>? setup = null, int seed = 1, string? dataDirectory = null, bool withCanvas = false, List<string>? log = null)
    {
        var w = new GameWorld(seed, dataDirectory);
        w.Scene("Boot", e => GameWorld.Add<LevelManager>(e, "LevelManager", lm =>
        {
            lm.introLevelCount = intro;
            lm.loopingLevelCount = looping;
            // Runs after the two counts are set, so a test can override them and make the
            // manager's counts disagree with the scene list.
            setup?.Invoke(lm);
        }));
        // The boot scene takes build index 0, so level scene i has build index i. With 3 and 5,
        // Intro1 to Intro3 are 1 to 3 and Loop4 to Loop8 are 4 to 8, which is why the tests
        // compare level numbers with loaded indices directly.
        for (int i = 1; i <= intro + looping; i++)
        {
            w.Scene(i <= intro ? $"Intro{i}" : $"Loop{i}", e =>
            {
                GameWorld.Add<GameManager>(e, "GameManager");
                GameWorld.Add<HotkeyAssistant>(e, "Hotkeys");
                if (withCanvas) GameWorld.Add<RecordingCanvas>(e, "Canvas", c => c.log = log);
            });
        }
        return w;
    }

    /// <summary>Boots and runs until the first level is on screen.</summary>
    static GameWorld Boot(GameWorld w)
    {
        w.Start();
        w.Host.Step(2);
        return w;
    }

    /// <summary>
    /// Needs a level on screen, whose debug keys take the input: R and then E end it as won, while
    /// Q in place of E ends it as lost. The win saves the progress; LoadScene then goes to the
    /// level it led to, and two frames let that level start and report.
    /// </summary>
    static void WinAndContinue(GameWorld w)
    {
        w.Press(Key.R);
        w.Press(Key.E);
        LevelManager.Instance!.LoadScene();
        w.Host.Step(2);
    }

    /// <summary>
    /// A missing key reads as level 1 or fake level -1, so a fake of -1 means none has been saved,
    /// unless the test wrote -1 itself.
    /// </summary>
    static (int Level, int Fake) Stored(GameWorld w) => (w.Engine.Preferences.GetInt("level", 1), w.Engine.Preferences.GetInt("fakel", -1));

    [Fact]
    public void WorkedExample_ThreeIntroAndFiveLoopingLevels_PlayedLevelByLevel_ThenResumedAfterARelaunch()
    {
        // Both runs share this folder, so it is passed in. GameWorld deletes only a folder it made
        // itself, hence the delete in the finally block.
        var data = Path.Combine(Path.GetTempPath(), "bulwark-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var fakes = new List<int>();
            using (var w = Boot(Game(3, 5, seed: 7, dataDirectory: data)))
            {
                // First launch: nothing stored, level 1 on build index 1.
                Assert.Equal([0, 1], w.Loaded);
                Assert.Equal(["1"], w.ReportsOf("level_started"));
                Assert.Equal(("READY", "1"), GameStatus.Describe(w.Engine));

                for (int level = 1; level <= 9; level++)
                {
                    WinAndContinue(w);
                    var (storedLevel, fake) = Stored(w);
                    Assert.Equal(level + 1, storedLevel);
                    // Every win draws a looping scene other than the last one, from the first win on.
                    Assert.InRange(fake, 4, 8);
                    if (fakes.Count > 0) Assert.NotEqual(fakes[^1], fake);
                    fakes.Add(fake);
                    // Levels 2 to 8 are the scene list's own; from 9 on, the fake level drawn at the last win.
                    Assert.Equal(level + 1 <= 8 ? level + 1 : fake, w.Loaded[^1]);
                    Assert.Equal(level + 1, LevelManager.Instance!.currentLevel);
                }

                // The win of level n adds fakes[n - 1], so level 9 plays fakes[7] and level 10
                // plays fakes[8]. The seven draws before those are saved but not played, because
                // levels 2 to 8 have scenes of their own.
                Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, fakes[7], fakes[8]], w.Loaded);
                Assert.Equal(Enumerable.Range(1, 10).Select(n => n.ToString(CultureInfo.InvariantCulture)), w.ReportsOf("level_started"));
                Assert.Equal(Enumerable.Range(1, 9).Select(n => $"{n}:won:1"), w.ReportsOf("level_finished"));

                // Failing level 10 and continuing plays it again on the same scene; a fail stores nothing.
                w.Press(Key.R);
                w.Press(Key.Q);
                Assert.Equal((10, fakes[8]), Stored(w));
                LevelManager.Instance!.LoadScene();
                w.Host.Step(2);
                Assert.Equal(fakes[8], w.Loaded[^1]);
                Assert.Equal("10:lost:0", w.ReportsOf("level_finished")[^1]);
                Assert.Equal("10", w.ReportsOf("level_started")[^1]);
            }

            // Quitting and relaunching resumes level 10 on the same scene.
            using (var again = Boot(Game(3, 5, seed: 99, dataDirectory: data)))
            {
                // A fresh draw would avoid the saved number, so loading fakes[8] under another
                // seed shows that the saved scene is reused and not drawn again.
                Assert.Equal([0, fakes[8]], again.Loaded);
                Assert.Equal(10, LevelManager.Instance!.currentLevel);
                Assert.Equal(["10"], again.ReportsOf("level_started"));
                Assert.Equal(("READY", "10"), GameStatus.Describe(again.Engine));
            }
            // The second run appends to the first run's file: levels 1 to 10, the replay of 10 and
            // the resumed 10 make 12 lines.
            Assert.Equal(12, File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Count(l => l.Contains("\"level_started\"")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void FakeLevelDraws_NeverRepeatTheLastOne_AndCoverEveryLoopingScene()
    {
        // Two intro and three looping levels put the looping scenes at 3 to 5. The wins are
        // counted without loading anything, taking the level from 1 to 41, and the fixed seed
        // keeps the coverage check from depending on chance.
        using var w = Boot(Game(2, 3, seed: 3));
        var seen = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            LevelManager.Instance!.LevelCompleted();
            seen.Add(LevelManager.Instance.fakeLevel);
        }
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal([3, 4, 5], seen.Distinct().Order());
        Assert.Equal(41, Stored(w).Level);
    }

    [Fact]
    public void HackChangeLevel_NeverGoesBelowOne_StoresAndLoads()
    {
        using var w = Game(3, 5);
        w.Engine.Preferences.SetInt("level", 3);
        Boot(w);
        // 3 - 5 gives -2, which is raised to 1. The jump loads the scene itself, so no LoadScene
        // call follows.
        LevelManager.Instance!.HackChangeLevel(-5);
        w.Host.Step(2);

        Assert.Equal(1, LevelManager.Instance.currentLevel);
        Assert.Equal(1, Stored(w).Level);
        Assert.Equal([0, 3, 1], w.Loaded);
        Assert.Equal(["3", "1"], w.ReportsOf("level_started"));
    }

    /// <summary>
    /// A jump of 0 selects the two wins instead. The rows start at the top, start one below it,
    /// jump past it (5 + int.MaxValue would overflow), and jump far below 1.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 0, int.MaxValue)]
    [InlineData(5, int.MaxValue, int.MaxValue)]
    [InlineData(5, int.MinValue, 1)]
    public void TheLevelNumber_StopsAtTheTopOfItsRange_OnAWinAndOnADebugJump(int storedLevel, int jump, int stored)
    {
        using var w = Game(3, 5);
        w.Engine.Preferences.SetInt("level", storedLevel);
        Boot(w);
        var levels = LevelManager.Instance!;
        if (jump != 0) levels.HackChangeLevel(jump);
        else
        {
            // Two wins: the first reaches the top, the second must not wrap.
            levels.LevelCompleted();
            levels.LevelCompleted();
        }
        Assert.Equal(stored, Stored(w).Level);
        Assert.Equal(stored, levels.currentLevel);
    }

    [Fact]
    public void TestLevel_IsPlayedWhateverIsStored_AndStoresNothingUntilTheNextWin()
    {
        // Test level 4 differs from the saved level 2 and from the saved fake level 7, so the
        // loaded index tells which of the three was used.
        using var w = Game(3, 5, lm => { lm.startTestLevel = true; lm.TestLevel = 4; });
        w.Engine.Preferences.SetInt("level", 2);
        w.Engine.Preferences.SetInt("fakel", 7);
        Boot(w);

        Assert.Equal([0, 4], w.Loaded);
        Assert.Equal(["4"], w.ReportsOf("level_started"));
        Assert.Equal((2, 7), Stored(w));
        WinAndContinue(w);
        // The win counts on from the test level, 4 + 1, and not from the saved 2.
        Assert.Equal(5, Stored(w).Level);
        Assert.Equal(5, w.Loaded[^1]);
    }

    /// <summary>
    /// With 3 and 5, valid levels are 1 to 8 and valid fake levels 4 to 8. Level 12 comes with no
    /// fake, one past the list and one that is an intro scene; levels 0 and -3 lie below the list,
    /// and 0 draws anew even though its saved fake, 5, is valid. The last two rows reach the
    /// fallback through a test level, which must save nothing.
    /// </summary>
    [Theory]
    [InlineData(12, -1, false, 0, true)]
    [InlineData(12, 42, false, 0, true)]
    [InlineData(12, 2, false, 0, true)]
    [InlineData(0, 5, false, 0, true)]
    [InlineData(-3, -1, false, 0, true)]
    [InlineData(1, -1, true, 20, false)]
    [InlineData(1, -1, true, -2, false)]
    public void LevelWithoutAScene_FallsBackToALoopingSceneDrawnAsOnAWin(int storedLevel, int storedFake, bool test, int testLevel, bool stored)
    {
        using var w = Game(3, 5, lm => { lm.startTestLevel = test; lm.TestLevel = testLevel; });
        w.Engine.Preferences.SetInt("level", storedLevel);
        w.Engine.Preferences.SetInt("fakel", storedFake);
        Boot(w);

        int loaded = w.Loaded[^1];
        Assert.InRange(loaded, 4, 8);
        Assert.NotEqual(storedFake, loaded);
        Assert.Equal(loaded, LevelManager.Instance!.fakeLevel);
        // Only the scene is replaced: the level number stays as given, even at 0 or -3.
        Assert.Equal(test ? testLevel : storedLevel, LevelManager.Instance.currentLevel);
        Assert.Equal(stored ? loaded : storedFake, Stored(w).Fake);
        Assert.Empty(w.Engine.HookFailures);
        Assert.True(w.Logged("[LEVEL MANAGER]"));
    }

    [Fact]
    public void OneLoopingLevel_IsPlayedForEveryLevelPastTheList()
    {
        using var w = Boot(Game(2, 1));
        for (int i = 0; i < 4; i++) WinAndContinue(w);
        // With a single looping scene the rule against repeats cannot hold, so levels 3, 4 and 5
        // all play index 3.
        Assert.Equal([0, 1, 2, 3, 3, 3], w.Loaded);
        Assert.Equal((5, 3), Stored(w));
    }

    [Fact]
    public void NoLoopingLevels_ReplayTheLastLevelPastTheList()
    {
        using var w = Boot(Game(2, 0));
        for (int i = 0; i < 3; i++) WinAndContinue(w);
        Assert.Equal([0, 1, 2, 2, 2], w.Loaded);
        // Three wins bring the level to 4, but with nothing to draw from, the fake level is never
        // saved.
        Assert.Equal((4, -1), Stored(w));
        Assert.Empty(w.Engine.HookFailures);
    }

    [Fact]
    public void ASecondLevelManager_RemovesItself_AndTheFirstStaysAcrossLoads()
    {
        using var w = Boot(Game(1, 2));
        var first = LevelManager.Instance;
        // Building the boot scene again adds a second LevelManager while the first, kept from the
        // earlier load, is still alive.
        w.Engine.Scenes.Load(0);
        w.Host.Step(2);

        Assert.Same(first, LevelManager.Instance);
        Assert.True(first!.IsAlive);
        // Inactive objects are included, so a duplicate that was only switched off would fail
        // here.
        Assert.Single(w.Engine.Objects.FindObjectsOfType<LevelManager>(includeInactive: true));
        // The boot scene's own start did not run again: nothing else was loaded or reported.
        Assert.Equal([0, 1, 0], w.Loaded);
        Assert.Single(w.ReportsOf("level_started"));
    }

    [Fact]
    public void EverySceneLoad_WritesTheLevelNumberIntoThePanels()
    {
        var log = new List<string>();
        // Each level scene's canvas writes to the one shared log. The boot scene has no canvas, so
        // the first entry belongs to level 1.
        using var w = Boot(Game(2, 2, withCanvas: true, log: log));
        WinAndContinue(w);
        Assert.Equal(["UpdateLevelInfo(1)", "UpdateLevelInfo(2)"], log.Where(l => l.StartsWith("UpdateLevelInfo", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASceneListTooShortForTheLevels_IsReported_ButScenesAfterTheLevelsAreNot()
    {
        using (var w = Game(3, 5))
        {
            // The levels need 3 + 5 + 1 = 9 scenes and this makes 10; a surplus must not be
            // reported.
            w.Engine.Scenes.List.Add("Extra", _ => { });
            Boot(w);
            Assert.False(w.Logged("[LEVEL MANAGER] 3 introductory"));
        }
        // Five looping levels said, four in the list.
        using (var w = Game(3, 4, lm => lm.loopingLevelCount = 5))
        {
            // The override asks for 3 + 5 + 1 = 9 scenes, while Game listed 3 + 4 + 1 = 8.
            Boot(w);
            Assert.True(w.Logged("make 9 scenes with the boot scene, but the scene list has only 8"));
        }
    }
}
