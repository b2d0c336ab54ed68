namespace Bulwark.Desktop;

internal static class Program
{
    static int Main(string[] args)
        => CommandLine.Invoke(args, options => options.Headless
            ? HeadlessRun.Run(options, Console.Out, Console.Error)
            : DesktopRun.Run(options, Console.Out, Console.Error));
}
