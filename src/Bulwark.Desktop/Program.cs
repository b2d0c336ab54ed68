using Bulwark.Game;
using Bulwark.Platform.Content;
using Bulwark.Platform.Storage;

namespace Bulwark.Desktop;

internal static class Program
{
    static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        // Only a window run needs the display; a run that plainly has none to open skips asking.
        if (!args.Contains("--headless") && !args.Contains("--check-content")) DisplayCheck.StartEarly();
        try
        {
            return CommandLine.Invoke(args, options => Run(options, Console.Out, Console.Error));
        }
        catch (Exception e)
        {
            // Before the game runs (or after it ends) there is no engine to ask about the scene or the frame.
            return Crash.Report(e, null, DataFolder.Resolve(), "none", Console.Error);
        }
    }

    /// <summary>Runs what the options ask for: the content check, a headless run or the window.</summary>
    internal static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
        => options.CheckContent ? ContentChecker.Run(options.ContentDirectory, GameScenes.ContentAssemblies, output)
            : options.Headless ? HeadlessRun.Run(options, output, errors)
            : DesktopRun.Run(options, output, errors);
}
