using System.Globalization;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Flow;

/// <summary>
/// Decides which scene is played for the player's level number, keeps that number across runs, and reports level
/// starts and wins to analytics. It lives in the boot scene (build index 0) and survives every later load.
/// </summary>
/// <remarks>
/// The scene list holds the boot scene, then <see cref="introLevelCount"/> introductory levels played once in order,
/// then <see cref="loopingLevelCount"/> looping levels. Past the end of the list every level number is played on a
/// looping scene drawn at random (the fake level), never the same one twice in a row, while the number shown keeps
/// counting up.
/// </remarks>
public sealed class LevelManager : Component
{
    /// <summary>The preferences key of the player's level number.</summary>
    public const string LevelKey = "level";

    /// <summary>The preferences key of the looping scene drawn for the levels past the scene list.</summary>
    public const string FakeLevelKey = "fakel";

    /// <summary>The one level manager.</summary>
    [ThreadStatic]
    public static LevelManager? Instance;

    /// <summary>The player's level number, 1 for the first level (run-time).</summary>
    public int currentLevel;

    /// <summary>Number of scenes the levels span, boot scene included: intro + looping + 1.</summary>
    int levelCount;

    /// <summary>Number of introductory levels, build indices 1 … introLevelCount.</summary>
    public int introLevelCount;

    /// <summary>Number of looping levels, the build indices after the introductory ones.</summary>
    public int loopingLevelCount;

    /// <summary>Build index of the looping scene for level numbers past the scene list; −1 until one is drawn (run-time).</summary>
    public int fakeLevel;

    /// <summary>Start with <see cref="TestLevel"/> instead of the stored level.</summary>
    public bool startTestLevel;

    /// <summary>Level number and build index used when <see cref="startTestLevel"/> is set.</summary>
    public int TestLevel;

    protected override void OnCreate()
    {
        // A manager left by another engine of this process (an earlier run) is not this game's.
        if (IsLive(Instance) && Instance!.Engine == Engine)
        {
            // The boot scene was loaded again: the first manager stays.
            Engine.Objects.DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
        Engine.Objects.KeepAcrossLoads(SceneObject);
        levelCount = introLevelCount + loopingLevelCount + 1;
        // Scenes after the levels (show scenes, test arenas) are never drawn; too few scenes means levels are missing.
        if (levelCount > Engine.Scenes.Count)
            Engine.Log.Warning($"[LEVEL MANAGER] {introLevelCount} introductory and {loopingLevelCount} looping levels make {levelCount} scenes with the boot scene, but the scene list has only {Engine.Scenes.Count}");
    }

    protected override void OnStart()
    {
        currentLevel = Engine.Preferences.GetInt(LevelKey, 1);
        fakeLevel = Engine.Preferences.GetInt(FakeLevelKey, -1);
        if (startTestLevel)
        {
            currentLevel = TestLevel;
            fakeLevel = TestLevel;
        }
        LoadScene();
    }

    protected override void OnSceneLoaded(SceneInfo scene) => Collaborators.Canvas?.UpdateLevelInfo(currentLevel);

    /// <summary>Loads the scene for <see cref="currentLevel"/> and reports the level as started.</summary>
    public void LoadScene()
    {
        int index = currentLevel >= levelCount ? fakeLevel : currentLevel;
        if (!IsLevelScene(index, looping: currentLevel >= levelCount))
        {
            // No usable scene for this number (no fake level drawn yet, a test or stored value off the list): play a
            // looping scene drawn as on a win, rather than fail to load.
            int drawn = DrawFakeLevel(fakeLevel);
            if (drawn < 0) drawn = LastLevelScene();
            if (drawn < 0)
            {
                Engine.Log.Error($"[LEVEL MANAGER] there is no level scene to play level {currentLevel} on: the scene list has {Engine.Scenes.Count} scenes, {introLevelCount} introductory and {loopingLevelCount} looping levels are set");
                return;
            }
            Engine.Log.Warning(index < 0
                ? $"[LEVEL MANAGER] level {currentLevel} is past the scene list before any looping scene was drawn; playing build index {drawn}"
                : $"[LEVEL MANAGER] level {currentLevel} has no level scene at build index {index}; playing build index {drawn}");
            index = drawn;
            if (drawn > introLevelCount)
            {
                fakeLevel = drawn;
                // A test level stores nothing; otherwise a relaunch resumes on the same scene.
                if (!startTestLevel)
                {
                    Engine.Preferences.SetInt(FakeLevelKey, fakeLevel);
                    Engine.Preferences.Flush();
                }
            }
        }
        Engine.Scenes.Load(index);
        Engine.Analytics.LevelStarted(currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The same as <see cref="LoadScene"/>.</summary>
    public void LevelUp() => LoadScene();

    /// <summary>
    /// The current level has been won: reports it, advances and stores the level number, and draws the looping scene
    /// for the next level past the scene list. Loads nothing; the next scene loads when the player continues.
    /// </summary>
    public void LevelCompleted()
    {
        Engine.Analytics.LevelFinished(true, 1, currentLevel.ToString(CultureInfo.InvariantCulture));
        currentLevel = Counter.Add(currentLevel, 1);
        Engine.Preferences.SetInt(LevelKey, currentLevel);
        fakeLevel = DrawFakeLevel(fakeLevel);
        Engine.Preferences.SetInt(FakeLevelKey, fakeLevel);
        Engine.Preferences.Flush();
    }

    /// <summary>Debug jump by <paramref name="amount"/> levels (never below level 1), stored, then loaded.</summary>
    public void HackChangeLevel(int amount)
    {
        currentLevel = Math.Max(1, Counter.Add(currentLevel, amount));
        Engine.Preferences.SetInt(LevelKey, currentLevel);
        Engine.Preferences.Flush();
        LoadScene();
    }

    /// <summary>
    /// A looping build index other than <paramref name="previous"/>. With a single looping level that one is used
    /// again; with none, −1.
    /// </summary>
    int DrawFakeLevel(int previous)
    {
        int first = introLevelCount + 1;
        int end = Math.Min(levelCount, Engine.Scenes.Count);
        if (end - first <= 0) return -1;
        if (end - first == 1) return first;
        int drawn;
        do drawn = Engine.Random.Range(first, end);
        while (drawn == previous);
        return drawn;
    }

    /// <summary>True when <paramref name="index"/> is a level scene of the list (a looping one when asked).</summary>
    bool IsLevelScene(int index, bool looping)
    {
        int end = Math.Min(levelCount, Engine.Scenes.Count);
        int first = looping ? introLevelCount + 1 : 1;
        return index >= first && index < end;
    }

    /// <summary>The last level scene of the list, for a game without looping levels; −1 when there is none.</summary>
    int LastLevelScene()
    {
        int last = Math.Min(levelCount, Engine.Scenes.Count) - 1;
        return last >= 1 ? last : -1;
    }
}
