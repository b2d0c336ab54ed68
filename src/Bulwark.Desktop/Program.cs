using Bulwark.Game;
using Bulwark.Platform.Content;
using Bulwark.Platform.Storage;

namespace Bulwark.Desktop;

internal static class Program
{
    static int Main(string[] args)
    {
        try
        {
            return CommandLine.Invoke(args, options =>
                options.CheckContent ? ContentChecker.Run(ContentLoader.DefaultDirectory, GameScenes.ContentAssemblies, Console.Out)
                : options.Headless ? HeadlessRun.Run(options, Console.Out, Console.Error)
                : DesktopRun.Run(options, Console.Out, Console.Error));
        }
        catch (Exception e)
        {
            // Before the game runs (or after it ends) there is no engine to ask about the scene or the frame.
            return Crash.Report(e, null, DataFolder.Resolve(), "none", Console.Error);
        }
    }
}
