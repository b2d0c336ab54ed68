using Bulwark.Game;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Content;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Levels;

/// <summary>How one scripted run of a level ended.</summary>
/// <param name="State"><c>WIN</c>, <c>FAIL</c>, or <c>OPEN</c> when the level neither was won nor failed in the time allowed.</param>
/// <param name="Seconds">Game seconds from the start tap to the end (or to the cut-off).</param>
/// <param name="Enemies">Enemies in the level when it started.</param>
/// <param name="Kills">Enemies drowned or crushed by the end.</param>
/// <param name="Coins">Currency picked up in the level.</param>
internal sealed record RunOutcome(string State, float Seconds, int Enemies, int Kills, int Coins);

/// <summary>
/// Plays a replay headless from the boot scene exactly as the program's headless run does (same content, same engine
/// set-up, same frame time), stopping once the level is won or failed or after a cut-off.
/// </summary>
internal sealed class LevelRun(ContentSet content, string dataRoot)
{
    int runs;

    public RunOutcome Play(Replay replay, float limitSeconds)
    {
        Crowd.GameBench.ResetStatics();
        var dataDir = Path.Combine(dataRoot, $"run{runs++}");
        var engine = new Engine(new EngineOptions { DataDirectory = dataDir, Seed = replay.Seed });
        try
        {
            GameSetup.Install(engine, content);
            GameScenes.AddCodeScenes(engine.Scenes.List);
            GameContext.Attach(engine);
            engine.Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
            if (replay.Level is { } level) engine.Preferences.Override(LevelManager.LevelKey, level);
            RenderWorld.Of(engine);
            CanvasSystem.Of(engine);
            AudioOutput.Of(engine);
            return Run(engine, replay, limitSeconds);
        }
        finally
        {
            engine.Dispose();
            GameContext.Detach();
            Crowd.GameBench.ResetStatics();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    static RunOutcome Run(Engine engine, Replay replay, float limitSeconds)
    {
        using var host = new HeadlessHost(engine, replay.FrameTime);
        var input = replay.CreateInput();
        host.Input = input;
        host.Start(0);
        int limitFrames = (int)(limitSeconds / replay.FrameTime);
        long started = -1;
        int enemies = 0;
        // Through the start panel: the boot scene loads the level, and the level waits for the start tap.
        while (started < 0 && host.Frames < limitFrames)
        {
            host.Step();
            if (Manager(engine)?.gameState == GameState.INGAME)
            {
                started = host.Frames;
                enemies = Enemies(engine).Count();
            }
        }
        if (started < 0) return new RunOutcome("OPEN", 0f, 0, 0, 0);
        while (host.Frames - started < limitFrames)
        {
            var state = Manager(engine)?.gameState;
            if (state is GameState.WIN or GameState.FAIL) break;
            host.Step();
        }
        var manager = Manager(engine);
        string result = manager?.gameState switch
        {
            GameState.WIN => "WIN",
            GameState.FAIL => "FAIL",
            _ => "OPEN",
        };
        int standing = Enemies(engine).Count(e => e.GetComponent<EnemyHealth>() is not { alive: false } && e.GetComponent<EnemyWaterInteract>() is not { used: true });
        return new RunOutcome(result, (host.Frames - started) * replay.FrameTime, enemies, enemies - standing, manager?.currencyInLevel ?? 0);
    }

    static GameManager? Manager(Engine engine)
        => Component.IsLive(GameManager.instance) && GameManager.instance!.Engine == engine ? GameManager.instance : null;

    static IEnumerable<EnemyBehaviour> Enemies(Engine engine)
        => engine.Objects.FindObjectsOfType<EnemyBehaviour>().Where(Component.IsLive);
}
