using System.Diagnostics;
using Bulwark.Platform.Hosting;

namespace Bulwark.Desktop;

/// <summary>
/// A run without a window: the engine stepped through the headless host at 1/60 s a frame, nothing drawn. It stops after
/// <c>--frames</c>, or else one second after the level is won or failed, and prints the result line.
/// </summary>
internal static class HeadlessRun
{
    const int FramesAfterEnd = 60;

    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        using var engine = GameSetup.CreateEngine(options);
        var result = new ResultLine(GameSetup.Probe);
        int first = GameSetup.FirstScene(engine, options, out var error);
        if (error != null)
        {
            errors.WriteLine($"bulwark: {error}");
            return 2;
        }
        using var host = new HeadlessHost(engine);
        host.Start(first);
        var stats = options.Bench ? new FrameStats() : null;
        var clock = new Stopwatch();

        void Step()
        {
            clock.Restart();
            host.Step();
            stats?.Add(clock.Elapsed.TotalMilliseconds);
        }

        if (options.Frames is { } frames)
        {
            for (int i = 0; i < frames; i++) Step();
        }
        else
        {
            Step();
            if (result.Probe(engine).State == "NONE")
            {
                errors.WriteLine($"bulwark: scene '{engine.Scenes.Active.Name}' has no game manager, so no win or fail ends this run: give --frames N");
                return 2;
            }
            while (!result.LevelEnded(engine)) Step();
            for (int i = 0; i < FramesAfterEnd; i++) Step();
        }
        engine.Quit();
        if (stats != null) output.WriteLine(stats.Format("bench engine (headless)"));
        output.WriteLine(result.Format(engine, host.Frames));
        return 0;
    }
}
