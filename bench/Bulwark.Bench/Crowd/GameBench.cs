using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Bulwark.Bench.Physics;
using Bulwark.Game;
using Bulwark.Game.Flow;
using Bulwark.Platform.Content;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Crowd;

/// <summary>
/// The crowd level with the game's components against the same crowd written straight against the physics library
/// (<see cref="BareEnemyCrowd"/>: the game's bodies and its enemies' steering law, no engine), stepped side by side in
/// alternating blocks: the median time per physics step, their ratio, and the managed bytes allocated per step in steady
/// state on all threads. Beside them, the engine's own crowd (no game components, a simple chaser) against the physics
/// benchmark's bare world of that chaser; the library's own phase timings and contact counts of all four, and whether
/// the bare world played the game's poses.
/// Usage: <c>crowd [--warmup N] [--blocks N] [--block-steps N] [--animate] [--single] [--only game|bare|engine|chasers]
/// [--content DIR]</c> (<c>--single</c>: the single-threaded comparison only; <c>--only</c>: one crowd alone, for profiling).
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
                    Console.Error.WriteLine($"unknown option '{args[i]}' (options: --warmup N --blocks N --block-steps N --animate --single --only game|bare|engine|chasers --content DIR)");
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
            using var gameCrowd = new GameCrowd(content, threading, animate);
            using var bareEnemies = new BareEnemyCrowd(multi);
            using var engineCrowd = new EngineCrowd(threading);
            using var bareChasers = new BareCrowd(multi);
            Side game = new(gameCrowd, blocks * blockSteps), bare = new(bareEnemies, blocks * blockSteps),
                engine = new(engineCrowd, blocks * blockSteps), chasers = new(bareChasers, blocks * blockSteps);
            Side[] sides = [game, bare, engine, chasers];
            for (int i = 0; i < warmup; i++)
                foreach (var side in sides) side.Crowd.Step();
            var poses = CompareThePoses(gameCrowd, bareEnemies);
            for (int b = 0; b < blocks; b++)
                foreach (var side in sides) side.Block(blockSteps);
            int steps = blocks * blockSteps;
            Console.WriteLine($"{label,-16} game {game.MedianMs,6:F2} ms/step  bare {bare.MedianMs,6:F2} ms/step  ratio {game.MedianMs / bare.MedianMs:F2}x");
            // On one thread the stepping thread's own CPU time is the steadier figure on a loaded machine.
            if (!multi && ThreadClock.Available)
                Console.WriteLine($"{"",-16} CPU of the stepping thread: game {game.MedianCpu,6:F2} ms/step  bare {bare.MedianCpu,6:F2} ms/step  ratio {game.MedianCpu / bare.MedianCpu:F2}x (median of {blocks} blocks)");
            Console.WriteLine($"{"",-16} the engine's own crowd: engine {engine.MedianMs,6:F2} ms/step  bare chasers {chasers.MedianMs,6:F2} ms/step  ratio {engine.MedianMs / chasers.MedianMs:F2}x");
            Console.WriteLine($"{"",-16} allocated per step (all threads): game {game.BytesPerStep(steps),4:F0} B ({(double)game.MainBytes / steps:F0} B on the main thread)  " +
                              $"bare {bare.BytesPerStep(steps),4:F0} B  engine {engine.BytesPerStep(steps),4:F0} B  bare chasers {chasers.BytesPerStep(steps),4:F0} B");
            // The two play the same simulation, so the library allocates alike in both, step for step: what the game
            // allocates beyond its twin in a step is the engine's and the game's own.
            var beyond = game.StepBytes.Zip(bare.StepBytes, (a, b) => a - b).Where(d => d > 0).ToList();
            Console.WriteLine($"{"",-16} the game's bytes beyond the bare world's, step by step: {beyond.Sum()} B, in {beyond.Count} of {steps} steps" +
                              (poses.Same ? "" : " (the poses differ, so the library's own allocations may too)"));
            Console.WriteLine($"{"",-16} inside the library's step: game         {game.Phases.Describe()}");
            Console.WriteLine($"{"",-16}                            bare         {bare.Phases.Describe()}");
            Console.WriteLine($"{"",-16}                            engine       {engine.Phases.Describe()}");
            Console.WriteLine($"{"",-16}                            bare chasers {chasers.Phases.Describe()}");
            Console.WriteLine($"{"",-16} {poses.Text}");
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
            "bare" => new BareEnemyCrowd(false),
            "chasers" => new BareCrowd(false),
            _ => throw new ArgumentException($"--only takes game, bare, engine or chasers, not '{which}'"),
        };
        for (int i = 0; i < steps; i++) crowd.Step();
        Console.WriteLine($"{which}: {steps} steps");
        return 0;
    }

    /// <summary>
    /// Whether the bare world plays the game's simulation: the largest distance between an enemy of the game and its
    /// bare twin after the warm-up (0 when the two step alike to the last bit).
    /// </summary>
    static (bool Same, string Text) CompareThePoses(GameCrowd game, BareEnemyCrowd bare)
    {
        float worst = game.Positions.Zip(bare.Positions, Vector3.Distance).Max();
        return worst == 0f
            ? (true, "bare and game: the same poses to the last bit after the warm-up (the same simulation)")
            : (false, $"bare and game: poses differ by up to {worst:G3} after the warm-up");
    }

    /// <summary>One crowd's samples: times, the stepping thread's CPU per block, bytes, the library's phases.</summary>
    sealed class Side(ICrowd crowd, int samples)
    {
        readonly List<double> times = new(samples);
        readonly List<double> cpu = new(samples);
        readonly List<long> stepBytes = new(samples);

        /// <summary>Bytes allocated on all threads in each measured step, in order.</summary>
        public IReadOnlyList<long> StepBytes => stepBytes;

        public ICrowd Crowd => crowd;

        public StepPhases Phases { get; } = new();

        public long Bytes { get; private set; }

        public long MainBytes { get; private set; }

        public double MedianMs => Median(times);

        public double MedianCpu => Median(cpu);

        public double BytesPerStep(int steps) => (double)Bytes / steps;

        /// <summary>Runs a block of steps: bytes allocated on all threads and on this one, and this thread's CPU per step.</summary>
        public void Block(int steps)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var beforeMain = GC.GetAllocatedBytesForCurrentThread();
            var cpuBefore = ThreadClock.Milliseconds();
            for (int i = 0; i < steps; i++)
            {
                var bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
                var start = Stopwatch.GetTimestamp();
                crowd.Step();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                stepBytes.Add(GC.GetTotalAllocatedBytes(precise: true) - bytesBefore);
                Phases.AddStep(crowd);
            }
            cpu.Add((ThreadClock.Milliseconds() - cpuBefore) / steps);
            Bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            MainBytes += GC.GetAllocatedBytesForCurrentThread() - beforeMain;
            Phases.CountContacts(crowd);
        }

        static double Median(List<double> values)
        {
            var sorted = values.Order().ToList();
            return sorted[sorted.Count / 2];
        }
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
