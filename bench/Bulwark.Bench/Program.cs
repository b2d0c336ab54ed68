using Bulwark.Bench.Physics;

namespace Bulwark.Bench;

/// <summary>
/// Benchmarks, one mode per subsystem: <c>dotnet run -c Release --project bench/Bulwark.Bench -- MODE [options]</c>.
/// </summary>
internal static class Program
{
    static readonly Dictionary<string, (string Summary, Func<string[], int> Run)> Modes = new()
    {
        ["physics"] = ("1,000 driven capsules with contact hooks against the bare physics library", PhysicsBench.Run),
    };

    static int Main(string[] args)
    {
        if (args.Length > 0 && Modes.TryGetValue(args[0], out var mode)) return mode.Run(args[1..]);
        Console.Error.WriteLine(args.Length == 0 ? "name a benchmark to run:" : $"there is no benchmark named '{args[0]}'; the benchmarks:");
        foreach (var (name, (summary, _)) in Modes) Console.Error.WriteLine($"  {name,-10} {summary}");
        return 2;
    }
}
