namespace Bulwark.Bench;

internal static class Program
{
    static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return Render.RenderBench.Run(args[1..]);
        return 0;
    }
}
