using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bulwark.Game;
using Bulwark.Game.Flow;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Content;

/// <summary>
/// Times the game's own content: reading and checking the shipped files, installing them in an engine, building a
/// scene of copies of the shipped enemy template (every copy with its rig, colliders, animator and the game's
/// components, all of them through their on create), and building each shipped level from its file. Usage:
/// <c>content [--runs N] [--enemies N] [--no-levels]</c> (default 21 runs after 3 warm-up runs, 1,000 enemies).
/// </summary>
internal static class ContentBench
{
    const string CrowdScene = "Bench Crowd";
    const string EnemyTemplate = "Enemy";

    public static int Run(string[] args)
    {
        int runs = 21, enemies = 1000;
        bool levels = true;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--enemies": enemies = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--no-levels": levels = false; break;
                default:
                    Console.Error.WriteLine($"content bench: unknown argument {args[i]} (use --runs N, --enemies N, --no-levels)");
                    return 2;
            }
        }
        var data = Path.Combine(Path.GetTempPath(), "bulwark-content-bench-" + Environment.ProcessId);
        try
        {
            var set = GameSetup.ReadContent();
            var read = Measure.Samples(() => GameSetup.ReadContent(), runs, 3);
            var install = new List<double>();
            var crowd = new List<double>();
            int built = 0;
            long crowdBytes = 0;
            (int, int, int) collections = default;
            for (int i = -3; i < runs; i++)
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
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
                clock.Restart();
                engine.LoadFirstScene(engine.Scenes.List.IndexOf(CrowdScene));
                var crowdMs = clock.Elapsed.TotalMilliseconds;
                crowdBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
                built = engine.Objects.Find("Crowd")!.Transform.ChildCount;
                if (i < 0) continue;
                install.Add(installed);
                crowd.Add(crowdMs);
            }
            Console.WriteLine($"content: the shipped content, {runs} runs (after 3 warm-up runs)");
            Report("read and check files", [.. read]);
            Report("install", install);
            Report($"build {built} enemies", crowd);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {"one enemy",-24} median {Measure.Median([.. crowd]) * 1000.0 / built,7:F1} µs, {crowdBytes / built} bytes; collections while building (gen 0, 1, 2): {collections}"));

            Console.WriteLine("levels, each built from its file (on create of every object):");
            foreach (var name in levels ? set.SceneNames : [])
            {
                var times = new List<double>();
                int objects = 0;
                for (int i = -3; i < runs; i++)
                {
                    using var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = data });
                    GameSetup.Install(engine, set);
                    GameContext.Attach(engine);
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    var clock = Stopwatch.StartNew();
                    engine.LoadFirstScene(engine.Scenes.List.IndexOf(name));
                    var ms = clock.Elapsed.TotalMilliseconds;
                    objects = CountObjects(engine);
                    if (i >= 0) times.Add(ms);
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
