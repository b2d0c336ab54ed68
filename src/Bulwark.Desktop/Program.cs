using Bulwark.Game;
using Bulwark.Platform.Content;

namespace Bulwark.Desktop;

internal static class Program
{
    static int Main(string[] args)
        => CommandLine.Invoke(args, options =>
            options.CheckContent ? ContentChecker.Run(ContentLoader.DefaultDirectory, GameScenes.ContentAssemblies, Console.Out)
            : options.Headless ? HeadlessRun.Run(options, Console.Out, Console.Error)
            : DesktopRun.Run(options, Console.Out, Console.Error));
}
