using System.Diagnostics;
using Bulwark.Game.Flow;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Desktop;

/// <summary>
/// A run without a window: the engine stepped through the headless host at a fixed frame time (1/60 s, or the
/// replay's), nothing drawn. It stops after <c>--frames</c>; with <c>--replay</c>, when the replay ends; with neither,
/// one second after the level is won or failed. It prints the result line.
/// </summary>
internal static class HeadlessRun
{
    const int FramesAfterEnd = 60;

    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        if (GameSetup.Prepare(options, errors, out int refused) is not var (engineMade, replay, first)) return refused;
        using var engine = engineMade;
        try
        {
            return Play(options, engine, replay, first, output, errors);
        }
        catch (Exception e)
        {
            return Crash.Report(e, engine, GameSetup.DataDirectory(options), "none (headless)", errors);
        }
    }

    static int Play(ProgramOptions options, Engine engine, Replay? replay, int first, TextWriter output, TextWriter errors)
    {
        using var host = new HeadlessHost(engine, replay?.FrameTime ?? 1f / 60f);
        var input = replay?.CreateInput();
        host.Input = input;
        var recorder = options.Record != null ? new ReplayRecorder() : null;
        host.Start(first);
        var stats = options.Bench ? new FrameStats(options.Frames ?? 0) : null;
        var clock = new Stopwatch();

        void Step()
        {
            clock.Restart();
            stats?.BeginFrame();
            host.Step();
            stats?.Add(clock.Elapsed.TotalMilliseconds);
            recorder?.Capture(engine.Input);
        }

        if (options.Frames is { } frames)
        {
            for (int i = 0; i < frames && !(input?.Finished ?? false); i++) Step();
        }
        else if (input != null)
        {
            while (!input.Finished) Step();
        }
        else
        {
            Step();
            if (GameStatus.Describe(engine).State == "NONE")
            {
                errors.WriteLine($"bulwark: scene '{engine.Scenes.Active.Name}' has no game manager, so no win or fail ends this run: give --frames N");
                return 2;
            }
            // Without input nobody starts a level that waits for the player, so it could never end.
            if (GameManager.instance is { startAutomatically: false } manager && Component.IsLive(manager) && manager.gameState == GameState.READY)
            {
                errors.WriteLine($"bulwark: scene '{engine.Scenes.Active.Name}' waits for the player to start, so without input no win or fail ends this run: give --frames N or --replay FILE");
                return 2;
            }
            while (!ResultLine.LevelEnded(engine)) Step();
            for (int i = 0; i < FramesAfterEnd; i++) Step();
        }
        engine.Quit();
        GameSetup.SaveRecording(options, recorder, engine, host.FrameTime, replay, errors);
        if (stats != null) output.WriteLine(stats.Format("bench engine (headless)"));
        output.WriteLine(ResultLine.Format(engine, host.Frames));
        return 0;
    }
}
