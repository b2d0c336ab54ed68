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
/// <param name="Where">Where the character and the buffer stood at the end.</param>
/// <param name="EndFrame">The frame of the run at which it ended, counted from the first.</param>
internal sealed record RunOutcome(string State, float Seconds, int Enemies, int Kills, int Coins, string Where = "", long EndFrame = 0);

/// <summary>
/// Plays a replay headless from the boot scene exactly as the program's headless run does (same content, same engine
/// set-up, same frame time), stopping once the level is won or failed or after a cut-off.
/// </summary>
internal sealed class LevelRun(ContentSet content, string dataRoot)
{
    int runs;

    public RunOutcome Play(Replay replay, float limitSeconds)
        => Play(_ => replay.CreateInput(), replay.Seed, replay.Level, replay.FrameTime, replay.ScreenWidth, replay.ScreenHeight, limitSeconds);

    /// <summary>Plays level <paramref name="level"/> with input made for the engine of the run (a player who looks at the game).</summary>
    public RunOutcome Play(Func<Engine, IInputSource> input, int? seed, int? level, float frameTime, int width, int height, float limitSeconds)
    {
        Crowd.GameBench.ResetStatics();
        var dataDir = Path.Combine(dataRoot, $"run{runs++}");
        var engine = new Engine(new EngineOptions { DataDirectory = dataDir, Seed = seed });
        try
        {
            GameSetup.Install(engine, content);
            GameScenes.AddCodeScenes(engine.Scenes.List);
            GameContext.Attach(engine);
            engine.Screen.SetSize(width, height);
            if (level is { } number) engine.Preferences.Override(LevelManager.LevelKey, number);
            RenderWorld.Of(engine);
            CanvasSystem.Of(engine);
            AudioOutput.Of(engine);
            return Run(engine, input(engine), frameTime, limitSeconds);
        }
        finally
        {
            engine.Dispose();
            GameContext.Detach();
            Crowd.GameBench.ResetStatics();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    static RunOutcome Run(Engine engine, IInputSource input, float frameTime, float limitSeconds)
    {
        using var host = new HeadlessHost(engine, frameTime);
        host.Input = input;
        host.Start(0);
        int limitFrames = (int)(limitSeconds / frameTime);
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
        return new RunOutcome(result, (host.Frames - started) * frameTime, enemies, enemies - standing, manager?.currencyInLevel ?? 0, Where(engine), host.Frames);
    }

    static string Where(Engine engine)
    {
        static string At(Engine engine, string tag)
            => engine.Objects.FindWithTag(tag) is { } o ? FormattableString.Invariant($"{tag.ToLowerInvariant()} ({o.Transform.Position.X:0.0}, {o.Transform.Position.Z:0.0})") : "";
        return $"{At(engine, "Player")} {At(engine, "Buffer")}";
    }

    static GameManager? Manager(Engine engine)
        => Component.IsLive(GameManager.instance) && GameManager.instance!.Engine == engine ? GameManager.instance : null;

    static IEnumerable<EnemyBehaviour> Enemies(Engine engine)
        => engine.Objects.FindObjectsOfType<EnemyBehaviour>().Where(Component.IsLive);
}
