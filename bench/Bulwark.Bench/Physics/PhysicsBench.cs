/*
 * Times the engine's crowd against the bare Jitter2 one and prints the cost of each. For both
 * threading modes, Run builds the two crowds and hands them to SideBySide, which warms them up and
 * lets Block time them in turn; the samples and byte counts come back as Figures. A bare world in
 * the regular solve mode and the scan timings are reported after that. Last, PoseHash simulates
 * each mode twice from scratch to see whether the results match bit for bit.
 */
using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using Bulwark.Platform.Physics;
using Jitter2;

namespace Bulwark.Bench.Physics;

/// <summary>
/// The harness drives both worlds through this interface, so the timed loop makes the same calls
/// whichever crowd it measures.
/// </summary>
internal interface ICrowd : IDisposable
{
    string Name { get; }

    void Step();

    IEnumerable<Vector3> Positions { get; }

    /// <summary>
    /// A running total of contact hooks since the crowd was built, not the number touching now;
    /// callers subtract two readings to get a rate. The bare world has no hooks and returns 0.
    /// </summary>
    long Contacts { get; }

    /// <summary>The engine's physics the crowd runs in, or null for a bare world (<see cref="IBareCrowd"/>).</summary>
    PhysicsWorld? Physics { get; }
}

/// <summary>A crowd stepped straight in a Jitter2 world, with no engine.</summary>
internal interface IBareCrowd
{
    World World { get; }
}

/// <summary>
/// Steps the engine's crowd and the bare world's side by side, in alternating blocks, and reports the median time per
/// physics step, the managed bytes allocated per step in steady state, and whether the engine's run repeats exactly.
/// </summary>
internal static class PhysicsBench
{
    public static int Run(string[] args)
    {
        // With these defaults each crowd gives 10 * 50 = 500 timed samples per threading mode.
        int warmup = 300, blocks = 10, blockSteps = 50, repeatSteps = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The ++i consumes the option's value, so the loop does not go on to read it as an
                // option name.
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--blocks": blocks = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--block-steps": blockSteps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--repeat-steps": repeatSteps = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}' (options: --warmup N --blocks N --block-steps N --repeat-steps N)");
                    return 2;
            }
        }

        Console.WriteLine($"physics: {CrowdSetup.Bodies} rotation-locked capsules chasing a moving point over a static ground, step {CrowdSetup.Step} s");
        Console.WriteLine($"warm-up {warmup} steps, then {blocks} alternating blocks of {blockSteps} steps each; Jitter2 worker threads: {Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion}");
        Console.WriteLine();

        var results = new List<(string Mode, Figures Engine, Figures Bare)>();
        (double OverlapMs, double RayMs, long Bytes) scans = default;
        foreach (var (label, threading, multi) in new[]
                 {
                     ("single-threaded", PhysicsThreading.SingleThreaded, false),
                     ("multithreaded", PhysicsThreading.MultiThreaded, true),
                 })
        {
            // Constructing an EngineCrowd resets static contact counters that all its instances
            // share, so only one may be in use at a time. The using declarations dispose both
            // crowds before the next mode builds its own.
            using var engine = new EngineCrowd(threading);
            using var bare = new BareCrowd(multi);
            var (e, b) = SideBySide(engine, bare, warmup, blocks, blockSteps);
            // Scans run once, in the single-threaded pass, and only after the timed blocks,
            // because they add a player object to the scene that must not be part of the measured
            // steps.
            if (!multi) scans = engine.MeasureScans(5);
            results.Add((label, e, b));
            Console.WriteLine($"{label,-16} engine {e.MedianMs,6:F2} ms/step  bare {b.MedianMs,6:F2} ms/step  ratio {e.MedianMs / b.MedianMs:F2}x   " +
                              $"allocated engine {e.BytesPerStep,4:F0} B/step  bare {b.BytesPerStep,4:F0} B/step   " +
                              $"contact hooks {e.ContactsPerStep:F1}/step, {engine.Touching} enemy pairs touching");
        }

        // This world has no engine counterpart in the same solve mode, so its time is printed
        // alone, without a ratio, and stays out of the results list.
        using (var regular = new BareCrowd(true, SolveMode.Regular))
        {
            var f = Measure(regular, warmup, blocks * blockSteps);
            Console.WriteLine($"{"(reference)",-16} bare world, multithreaded in the regular solve mode (not repeatable): {f.MedianMs:F2} ms/step");
        }

        Console.WriteLine($"{"(scans)",-16} every enemy looks for the character once: {CrowdSetup.Bodies} sphere overlaps on the \"Player\" layer " +
                          $"{scans.OverlapMs:F2} ms ({scans.Bytes} B), {CrowdSetup.Bodies} rays {scans.RayMs:F2} ms");

        Console.WriteLine();
        foreach (var (label, threading) in new[] { ("single-threaded", PhysicsThreading.SingleThreaded), ("multithreaded", PhysicsThreading.MultiThreaded) })
        {
            // Each call builds, steps and disposes its own crowd, so the second run inherits no
            // bodies or contacts from the first.
            var first = PoseHash(threading, repeatSteps);
            var second = PoseHash(threading, repeatSteps);
            Console.WriteLine($"repeatability {label,-16} {repeatSteps} steps from scratch twice: {(first == second ? "identical" : "DIFFERENT")} (pose hash {first:X16})");
        }
        // Only the engine's median decides; the bare world's time plays no part.
        var fastest = results.MinBy(r => r.Engine.MedianMs);
        Console.WriteLine($"fastest repeatable mode: {fastest.Mode}");
        return 0;
    }

    sealed record Figures(double MedianMs, double BytesPerStep, double ContactsPerStep);

    /// <summary>
    /// Warms both crowds up in lockstep, then times them block by block, so that a drift in the
    /// machine's speed falls on both and each is measured over the same simulated steps.
    /// </summary>
    static (Figures Engine, Figures Bare) SideBySide(ICrowd engine, ICrowd bare, int warmup, int blocks, int blockSteps)
    {
        for (int i = 0; i < warmup; i++)
        {
            engine.Step();
            bare.Step();
        }
        // Room for every sample up front, so that the harness allocates nothing while it measures.
        var engineTimes = new List<double>(blocks * blockSteps);
        var bareTimes = new List<double>(blocks * blockSteps);
        long engineBytes = 0, bareBytes = 0;
        // Read after the warm-up, so the hooks fired while the crowd was still settling are left
        // out of the per-step figure.
        var contacts0 = engine.Contacts;
        for (int block = 0; block < blocks; block++)
        {
            engineBytes += Block(engine, blockSteps, engineTimes);
            bareBytes += Block(bare, blockSteps, bareTimes);
        }
        int steps = blocks * blockSteps;
        return (new Figures(Median(engineTimes), (double)engineBytes / steps, (double)(engine.Contacts - contacts0) / steps),
            new Figures(Median(bareTimes), (double)bareBytes / steps, 0));
    }

    /// <summary>
    /// Times one crowd alone in a single unbroken block after its warm-up; contacts are reported as
    /// 0.
    /// </summary>
    static Figures Measure(ICrowd crowd, int warmup, int steps)
    {
        for (int i = 0; i < warmup; i++) crowd.Step();
        var times = new List<double>(steps);
        var bytes = Block(crowd, steps, times);
        return new Figures(Median(times), (double)bytes / steps, 0);
    }

    static long Block(ICrowd crowd, int steps, List<double> times)
    {
        // This counter covers the whole process, so allocations on physics worker threads are
        // included. The caller must size the list beforehand, or its growth would be counted too.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            crowd.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    /// <summary>
    /// Takes the middle of a sorted copy, and the upper of the two middle values for an even count:
    /// 500 samples give index 250, with no averaging. An empty list throws, so at least one step
    /// must have been timed.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    static ulong PoseHash(PhysicsThreading threading, int steps)
    {
        using var crowd = new EngineCrowd(threading);
        for (int i = 0; i < steps; i++) crowd.Step();
        // The hash takes in the exact bits of each coordinate, in body order, and wraps at 64
        // bits. Nothing is rounded, so two runs count as identical only if their floats match to
        // the last bit.
        ulong hash = 14695981039346656037UL;
        foreach (var p in crowd.Positions)
            foreach (var f in new[] { p.X, p.Y, p.Z })
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        return hash;
    }
}
