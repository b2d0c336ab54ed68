namespace Bulwark.Bench;

internal static class Program
{
    static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "content") return Content.ContentBench.Run(args[1..]);
        return 0;
    }
}
