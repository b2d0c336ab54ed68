using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Bulwark.Desktop;

/// <summary>
/// The program's command line. A mistake in it gives one line on standard error, naming the option and what it expects,
/// with a hint to <c>--help</c>, and exit code 2.
/// </summary>
internal static class CommandLine
{
    /// <summary>The exit code of a command line that cannot run.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Parses <paramref name="args"/> and runs <paramref name="run"/> with the options; returns the exit code. Mistakes
    /// in the command line are reported to <paramref name="errors"/>; help and version go to <paramref name="output"/>.
    /// </summary>
    public static int Invoke(string[] args, Func<ProgramOptions, int> run, TextWriter? errors = null, TextWriter? output = null)
    {
        errors ??= Console.Error;
        output ??= Console.Out;
        var headless = new Option<bool>("--headless") { Description = "Run without a window, 1/60 s per frame; prints a result line at the end." };
        var frames = Whole("--frames", "N", "Stop after N frames.");
        var scene = Text("--scene", "NAME", "Open the scene NAME directly, without the boot scene.");
        var level = Whole("--level", "N", "Play as if the stored level were N.");
        var dataDir = Text("--data-dir", "DIR", "Keep preferences, reports and the log in DIR.");
        var screenshot = Text("--screenshot", "FILE", "Write a picture of the frame given by --at-frame to FILE (PNG), then quit.");
        var atFrame = Whole("--at-frame", "K", "The frame --screenshot captures (default 1).");
        var width = Whole("--width", "W", "Window (or headless screen) width in pixels.");
        var height = Whole("--height", "H", "Window (or headless screen) height in pixels.");
        var bench = new Option<bool>("--bench") { Description = "Print the median and 95th-percentile frame times at the end." };
        var replay = Text("--replay", "FILE", "Play the recorded input of FILE; a headless run stops when it ends.");
        var record = Text("--record", "FILE", "Write what was played to FILE, in the replay form.");
        var checkContent = new Option<bool>("--check-content") { Description = "Validate every content file, report every problem, and exit." };
        var pauseMenu = new Option<bool>("--pause-menu") { Description = "Open the pause menu at the frame given by --at-frame (for a picture of it)." };
        var content = Text("--content", "DIR", "Play the content files of DIR (for example the repository's content/) instead of the copy next to the program; F5 reads them again.");

        var root = new RootCommand("Bulwark: steer the character, shove the buffer into the crowd.")
        {
            headless, frames, scene, level, dataDir, screenshot, atFrame, width, height, bench, replay, record, checkContent, content, pauseMenu,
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
                AtFrame = result.GetValue(atFrame) ?? 1,
                Width = result.GetValue(width) ?? ProgramOptions.DefaultWidth,
                Height = result.GetValue(height) ?? ProgramOptions.DefaultHeight,
                Bench = result.GetValue(bench),
                Replay = result.GetValue(replay),
                Record = result.GetValue(record),
                CheckContent = result.GetValue(checkContent),
                Content = result.GetValue(content),
                PauseMenu = result.GetValue(pauseMenu),
            };
            if (result.GetResult(atFrame) != null && options.Screenshot == null && !options.PauseMenu) return Usage(errors, "--at-frame goes with --screenshot FILE");
            if (options.Problem() is { } problem) return Usage(errors, problem);
            return run(options);
        });

        // "-headless" would read as the bundled short options -h -e -a …, which is the help: a long option needs two dashes.
        foreach (var arg in args)
        {
            if (arg == "--") break;
            if (arg.Length > 2 && arg[0] == '-' && arg[1] != '-' && char.IsLetter(arg[1]))
                return Usage(errors, $"{arg} is not an option: long options start with two dashes (-{arg})");
        }
        // The version with its commit cut short, as the log and the settings show it.
        if (args is ["--version"])
        {
            output.WriteLine(ProgramInfo.Version);
            return 0;
        }
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Usage(errors, Describe(parsed));
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Writes one line about a command-line mistake and gives the usage exit code.</summary>
    static int Usage(TextWriter errors, string problem)
    {
        errors.WriteLine($"bulwark: {problem} (see bulwark --help)");
        return UsageError;
    }

    /// <summary>The first mistake of a parse, in the program's words: no type names, the option and what it expects.</summary>
    static string Describe(ParseResult parsed)
    {
        if (parsed.UnmatchedTokens.Count > 0)
        {
            var token = parsed.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"{token} is not an option" : $"'{token}' is not an option nor the value of one";
        }
        var error = parsed.Errors[0];
        if (error.SymbolResult is OptionResult { Option: var option } && !error.Message.StartsWith("--", StringComparison.Ordinal))
            return option.HelpName is { } value ? $"{option.Name} needs a value: {option.Name} {value}" : $"{option.Name} takes no value";
        return error.Message;
    }

    /// <summary>An option that takes a whole number.</summary>
    static Option<int?> Whole(string name, string value, string description) => new(name)
    {
        Description = description,
        HelpName = value,
        CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            r.AddError($"{name} expects {value}, a whole number (got '{token}')");
            return null;
        },
    };

    /// <summary>An option that takes a text (a name, a file or a folder).</summary>
    static Option<string?> Text(string name, string value, string description) => new(name)
    {
        Description = description,
        HelpName = value,
    };
}
