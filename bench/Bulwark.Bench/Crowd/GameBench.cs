using System.Globalization;
using System.Diagnostics;
using System.Reflection;
using Bulwark.Bench.Physics;
using Bulwark.Game;
using Bulwark.Game.Flow;
using Bulwark.Platform.Content;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Crowd;

/// <summary>
/// The crowd level with the game's components against the bare physics-library world of the physics benchmark, the same bodies
/// and settings stepped side by side in alternating blocks: the median time per physics step, their ratio, and the
/// managed bytes allocated per step in steady state, with the engine's own crowd (no game components) as the baseline
/// that tells the game's share of the allocation.
/// Usage: <c>crowd [--warmup N] [--blocks N] [--block-steps N] [--animate] [--single] [--content DIR]</c> (<c>--single</c>:
/// the single-threaded comparison only).
/// </summary>
internal static class GameBench
{
    public static int Run(string[] args)
    {
        int warmup = 300, blocks = 10, blockSteps = 50;
        bool animate = false, singleOnly = false;
        string? contentDir = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--blocks": blocks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--block-steps": blockSteps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--animate": animate = true; break;
                case "--single": singleOnly = true; break;
                case "--only": only = args[++i]; break;
                case "--content": contentDir = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}' (options: --warmup N --blocks N --block-steps N --animate --single --only game|engine|bare --content DIR)");
                    return 2;
            }
        }
        contentDir ??= FindContent();
        var content = GameSetup.ReadContent(contentDir);
        if (only != null) return RunOnly(only, content, animate, warmup + blocks * blockSteps);

        Console.WriteLine($"crowd: {CrowdSetup.Bodies} shipped chasing enemies running at a circling character, step {CrowdSetup.Step} s" +
                          (animate ? ", their rigs animated every frame" : ", animators off (physics steps and game hooks only)"));
        Console.WriteLine($"warm-up {warmup} steps, then {blocks} alternating blocks of {blockSteps} steps each");
        Console.WriteLine();

        foreach (var (label, threading, multi) in new[]
                 {
                     ("single-threaded", PhysicsThreading.SingleThreaded, false),
                     ("multithreaded", PhysicsThreading.MultiThreaded, true),
                 })
        {
            if (multi && singleOnly) continue;
            using var game = new GameCrowd(content, threading, animate);
            using var bare = new BareCrowd(multi);
            using var engineOnly = new EngineCrowd(threading);
            for (int i = 0; i < warmup; i++)
            {
                game.Step();
                bare.Step();
                engineOnly.Step();
            }
            var gameTimes = new List<double>(blocks * blockSteps);
            var bareTimes = new List<double>(blocks * blockSteps);
            var engineTimes = new List<double>(blocks * blockSteps);
            var gameCpu = new List<double>(blocks);
            var bareCpu = new List<double>(blocks);
            long gameBytes = 0, bareBytes = 0, engineBytes = 0, gameMainBytes = 0;
            for (int b = 0; b < blocks; b++)
            {
                var (total, main, cpu) = Block(game, blockSteps, gameTimes);
                gameBytes += total;
                gameMainBytes += main;
                gameCpu.Add(cpu);
                var (bareTotal, _, bareBlockCpu) = Block(bare, blockSteps, bareTimes);
                bareBytes += bareTotal;
                bareCpu.Add(bareBlockCpu);
                engineBytes += Block(engineOnly, blockSteps, engineTimes).Total;
            }
            int steps = blocks * blockSteps;
            double g = Median(gameTimes), bm = Median(bareTimes), en = Median(engineTimes);
            Console.WriteLine($"{label,-16} game {g,6:F2} ms/step  bare {bm,6:F2} ms/step  ratio {g / bm:F2}x  (engine without game components {en,6:F2} ms/step, {en / bm:F2}x)");
            // On one thread the stepping thread's own CPU time is the steadier figure on a loaded machine.
            if (!multi && ThreadClock.Available)
            {
                double gc = Median(gameCpu), bc = Median(bareCpu);
                Console.WriteLine($"{"",-16} CPU of the stepping thread: game {gc,6:F2} ms/step  bare {bc,6:F2} ms/step  ratio {gc / bc:F2}x (median of {blocks} blocks)");
            }
            Console.WriteLine($"{"",-16} allocated per step: game {(double)gameBytes / steps,6:F0} B ({(double)gameMainBytes / steps:F0} B on the main thread)  " +
                              $"engine without game components {(double)engineBytes / steps,6:F0} B  bare {(double)bareBytes / steps,6:F0} B");
        }
        return 0;
    }

    /// <summary>
    /// Steps one crowd single-threaded and prints nothing else, for counting its work with an outside tool on a machine
    /// too loaded for times to mean much: <c>perf stat -e instructions:u</c> at two step counts, the difference divided
    /// by the extra steps, is the work of a step.
    /// </summary>
    static int RunOnly(string which, ContentSet content, bool animate, int steps)
    {
        using ICrowd crowd = which switch
        {
            "game" => new GameCrowd(content, PhysicsThreading.SingleThreaded, animate),
            "engine" => new EngineCrowd(PhysicsThreading.SingleThreaded),
            "bare" => new BareCrowd(false),
            _ => throw new ArgumentException($"--only takes game, engine or bare, not '{which}'"),
        };
        for (int i = 0; i < steps; i++) crowd.Step();
        Console.WriteLine($"{which}: {steps} steps");
        return 0;
    }

    /// <summary>Runs a block of steps: bytes allocated on all threads and on this one, and this thread's CPU per step.</summary>
    static (long Total, long Main, double CpuPerStep) Block(ICrowd crowd, int steps, List<double> times)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var beforeMain = GC.GetAllocatedBytesForCurrentThread();
        var cpuBefore = ThreadClock.Milliseconds();
        for (int i = 0; i < steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            crowd.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var cpu = (ThreadClock.Milliseconds() - cpuBefore) / steps;
        return (GC.GetTotalAllocatedBytes(precise: true) - before, GC.GetAllocatedBytesForCurrentThread() - beforeMain, cpu);
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The content beside the program, else the repository's.</summary>
    public static string FindContent()
    {
        var beside = ContentLoader.DefaultDirectory;
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder beside the program or in the repository above it; name one with --content DIR");
    }

    /// <summary>Forgets the game's static events and singletons, which outlive one crowd's engine.</summary>
    public static void ResetStatics()
    {
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly || field.Name.Contains('<')) continue;
                if (typeof(Delegate).IsAssignableFrom(field.FieldType) || typeof(Component).IsAssignableFrom(field.FieldType)) field.SetValue(null, null);
            }
        }
        GameContext.Detach();
    }
}
