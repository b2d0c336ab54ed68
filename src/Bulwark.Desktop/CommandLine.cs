using System.CommandLine;

namespace Bulwark.Desktop;

/// <summary>The program's command line.</summary>
internal static class CommandLine
{
    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; returns the exit code. Options that cannot go together are reported to <paramref name="errors"/>.</summary>
    public static int Invoke(string[] args, Func<ProgramOptions, int> run, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var headless = new Option<bool>("--headless") { Description = "Run without a window, 1/60 s per frame; prints a result line at the end." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        var scene = new Option<string?>("--scene") { Description = "Open the scene NAME directly, without the boot scene.", HelpName = "NAME" };
        var level = new Option<int?>("--level") { Description = "Play as if the stored level were N.", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences, reports and the log in DIR.", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a picture of the frame given by --at-frame to FILE (PNG), then quit.", HelpName = "FILE" };
        var atFrame = new Option<int>("--at-frame") { Description = "The frame --screenshot captures (default 1).", HelpName = "K", DefaultValueFactory = _ => 1 };
        var width = new Option<int>("--width") { Description = "Window (or headless screen) width in pixels.", HelpName = "W", DefaultValueFactory = _ => ProgramOptions.DefaultWidth };
        var height = new Option<int>("--height") { Description = "Window (or headless screen) height in pixels.", HelpName = "H", DefaultValueFactory = _ => ProgramOptions.DefaultHeight };
        var bench = new Option<bool>("--bench") { Description = "Print the median and 95th-percentile frame times at the end." };
        var replay = new Option<string?>("--replay") { Description = "Play the recorded input of FILE; a headless run stops when it ends.", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "Write what was played to FILE, in the replay form.", HelpName = "FILE" };
        var checkContent = new Option<bool>("--check-content") { Description = "Validate every content file and exit." };

        var root = new RootCommand("Bulwark: steer the character, shove the buffer into the crowd.")
        {
            headless, frames, scene, level, dataDir, screenshot, atFrame, width, height, bench, replay, record, checkContent,
        };
        root.SetAction(result =>
        {
            var options = new ProgramOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Scene = result.GetValue(scene),
                Level = result.GetValue(level),
                DataDir = result.GetValue(dataDir),
                Screenshot = result.GetValue(screenshot),
                AtFrame = result.GetValue(atFrame),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Bench = result.GetValue(bench),
                Replay = result.GetValue(replay),
                Record = result.GetValue(record),
                CheckContent = result.GetValue(checkContent),
            };
            if (result.GetResult(atFrame) is { Implicit: false } && options.Screenshot == null)
            {
                errors.WriteLine("bulwark: --at-frame goes with --screenshot FILE");
                return 2;
            }
            if (options.Problem() is { } problem)
            {
                errors.WriteLine($"bulwark: {problem}");
                return 2;
            }
            return run(options);
        });
        return root.Parse(args).Invoke();
    }
}
