using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime;
using Bulwark.Game;
using Bulwark.Game.Flow;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Content;

/// <summary>
/// Times the game's own content: reading and checking the shipped files, installing them in an engine, building a
/// scene of copies of the shipped enemy template (every copy with its rig, colliders, animator and the game's
/// components, all of them through their on create) and its first frame (their on start, where each animator takes
/// its controller), and building each shipped level from its file. Usage:
/// <c>content [--runs N] [--enemies N] [--no-levels] [--content DIR]</c> (default 21 runs, 1,000 enemies, the content next to the bench).
/// </summary>
/// <remarks>
/// The runtime compiles hot code a second and a third time, better each time, once it has seen it run and the
/// compiler has had a quiet spell: builds before that measure the compiler, and made the medians of runs of the same
/// bench differ threefold. So the first build in the process is reported on its own (what a player's first level
/// costs), and the measured runs start only after five warm-up runs in a row whose measured part compiled nothing.
/// (Installing compiles a few reflection stubs anew in every run, once their caches were collected: the program
/// installs only once.)
/// </remarks>
internal static class ContentBench
{
    const string CrowdScene = "Bench Crowd";
    const string EnemyTemplate = "Enemy";

    public static int Run(string[] args)
    {
        int runs = 21, enemies = 1000;
        bool levels = true;
        string? directory = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--enemies": enemies = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--no-levels": levels = false; break;
                case "--content": directory = Next(); break;
                default:
                    Console.Error.WriteLine($"content bench: unknown argument {args[i]} (use --runs N, --enemies N, --no-levels, --content DIR)");
                    return 2;
            }
        }
        var data = Path.Combine(Path.GetTempPath(), "bulwark-content-bench-" + Environment.ProcessId);
        try
        {
            var set = GameSetup.ReadContent(directory);
            var read = Measure.Samples(() => GameSetup.ReadContent(directory), runs, 3);
            var install = new List<double>();
            var crowd = new List<double>();
            var start = new List<double>();
            int built = 0;
            long crowdBytes = 0;
            (int, int, int) collections = default;
            double coldBuild = 0, coldStart = 0;
            var warm = new WarmUp();
            for (int i = 0; i < runs;)
            {
                using var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = data });
                var clock = Stopwatch.StartNew();
                GameSetup.Install(engine, set);
                var installed = clock.Elapsed.TotalMilliseconds;
                GameContext.Attach(engine);
                engine.Scenes.List.Add(CrowdScene, e => BuildCrowd(e, enemies));
                // The garbage of the runs before is not this build's: each build starts on a collected heap, as the
                // program's first scene does.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                long compiled = JitInfo.GetCompiledMethodCount();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
                clock.Restart();
                engine.LoadFirstScene(engine.Scenes.List.IndexOf(CrowdScene));
                var crowdMs = clock.Elapsed.TotalMilliseconds;
                crowdBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
                built = engine.Objects.Find("Crowd")!.Transform.ChildCount;
                clock.Restart();
                engine.RunFrame(1f / 60f);
                var startMs = clock.Elapsed.TotalMilliseconds;
                if (warm.Runs == 0) (coldBuild, coldStart) = (crowdMs, startMs);
                if (!warm.Done(JitInfo.GetCompiledMethodCount() - compiled))
                {
                    warm.Next();
                    continue;
                }
                install.Add(installed);
                crowd.Add(crowdMs);
                start.Add(startMs);
                i++;
            }
            Console.WriteLine($"content: {(directory == null ? "the shipped content" : Path.GetFullPath(directory))}, {runs} runs");
            Report("read and check files", [.. read]);
            Report("install", install);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"first build, cold",-24} {coldBuild,7:F2} ms, its first frame {coldStart,7:F2} ms; then {warm.Runs} warm-up runs until the runtime compiled nothing ({warm.Seconds:F1} s)"));
            Report($"build {built} enemies", crowd);
            Report("their first frame", start);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"one enemy",-24} median {Measure.Median([.. crowd]) * 1000.0 / built,7:F1} µs, {crowdBytes / built} bytes; collections while building (gen 0, 1, 2): {collections}"));

            Console.WriteLine("levels, each built from its file (on create of every object):");
            foreach (var name in levels ? set.SceneNames : [])
            {
                var times = new List<double>();
                int objects = 0;
                var warmLevel = new WarmUp();
                for (int i = 0; i < runs;)
                {
                    using var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = data });
                    GameSetup.Install(engine, set);
                    GameContext.Attach(engine);
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    long compiled = JitInfo.GetCompiledMethodCount();
                    var clock = Stopwatch.StartNew();
                    engine.LoadFirstScene(engine.Scenes.List.IndexOf(name));
                    var ms = clock.Elapsed.TotalMilliseconds;
                    objects = CountObjects(engine);
                    if (!warmLevel.Done(JitInfo.GetCompiledMethodCount() - compiled))
                    {
                        warmLevel.Next();
                        continue;
                    }
                    times.Add(ms);
                    i++;
                }
                Report($"{name} ({objects} objects)", times);
            }
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Copies of the shipped enemy on a grid, like a level's crowd.</summary>
    static void BuildCrowd(Engine engine, int enemies)
    {
        var template = engine.Templates.Get(EnemyTemplate);
        var parent = engine.Objects.Create("Crowd").Transform;
        int columns = Math.Max(1, (int)MathF.Sqrt(enemies / 2f));
        for (int i = 0; i < enemies; i++)
            engine.Objects.Instantiate(template, new Vector3((i % columns) * 1.2f, 0f, (i / columns) * 1.2f), Quaternion.Identity, parent);
    }

    /// <summary>
    /// Warm-up runs: at least three, then until five runs in a row compiled no method while measured (the runtime's
    /// later, better compiles of hot code included), or at most 300 runs.
    /// </summary>
    sealed class WarmUp
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        int quiet;

        public int Runs { get; private set; }

        public double Seconds => clock.Elapsed.TotalSeconds;

        /// <summary>True once the run just made, which compiled <paramref name="compiled"/> methods, needs no more warm-up after it.</summary>
        public bool Done(long compiled)
        {
            if (Runs >= 300) return true;
            quiet = compiled == 0 ? quiet + 1 : 0;
            return Runs >= 3 && quiet >= 5;
        }

        public void Next() => Runs++;
    }

    static int CountObjects(Engine engine)
    {
        int count = 0;
        void Walk(Transform t)
        {
            count++;
            foreach (var child in t.Children) Walk(child);
        }
        foreach (var root in engine.Objects.Roots) Walk(root.Transform);
        return count;
    }

    static void Report(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"  {what,-24} median {ms[ms.Count / 2],7:F2} ms   min {ms[0],7:F2} ms   max {ms[^1],7:F2} ms");
    }
}
