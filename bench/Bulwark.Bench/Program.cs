/*
 * Picks a benchmark by the first command-line argument and runs it with the rest. Main looks the
 * name up in Modes, and the chosen benchmark's return value becomes the process exit code.
 */
namespace Bulwark.Bench;

/// <summary>
/// The benchmarks, one mode each: <c>dotnet run -c Release --project bench/Bulwark.Bench -- MODE</c>.
/// Every mode prints its figures side by side with the baseline it is judged against.
/// </summary>
internal static class Program
{
    /// <summary>
    /// The key is what the user types, matched with case; the text appears only in the usage
    /// listing. A new entry here is enough to make a mode both runnable and listed.
    /// </summary>
    static readonly Dictionary<string, (string About, Func<string[], int> Run)> Modes = new()
    {
        ["frames"] = ("2,000 ticking components against a plain loop over the same tick methods", Frames.FrameLoopBench.Run),
        ["content"] = ("the shipped content: reading, installing, 1,000 copies of the shipped enemy, every level built", Content.ContentBench.Run),
        ["physics"] = ("1,000 driven capsules with contact hooks against the bare physics library", Physics.PhysicsBench.Run),
        ["render"] = ("the program's drawing of the demo scene against a bare instanced-drawing loop (needs a display)", Render.RenderBench.Run),
        ["motion"] = ("500 running tweens and 50 particle systems of 100 particles (--rigs N adds animated rigs)", Motion.MotionBench.Run),
        ["crowd"] = ("1,000 of the game's chasing enemies against the same crowd written straight against the physics library", Crowd.GameBench.Run),
        ["levels"] = ("every level played headless by scripted players: win rates, times, kills (--seeds N --only NAME,NAME --save-runs DIR)", Levels.LevelsBench.Run),
    };

    static int Main(string[] args)
    {
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var mode))
        {
            Console.Error.WriteLine("usage: Bulwark.Bench MODE [options]");
            foreach (var (name, (about, _)) in Modes) Console.Error.WriteLine($"  {name,-10} {about}");
            // Running with no arguments counts as asking for the listing and succeeds; an unknown
            // mode returns 2, as PhysicsBench does for an unknown option.
            return args.Length == 0 ? 0 : 2;
        }
        // The mode name is cut off, so each benchmark finds its own first option at index 0.
        return mode.Run(args[1..]);
    }
}
