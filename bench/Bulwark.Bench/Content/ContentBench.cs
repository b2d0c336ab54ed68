using System.Diagnostics;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;

namespace Bulwark.Bench.Content;

/// <summary>
/// Times loading a scene of 1,000 enemies made from one template, from the files to a scene whose objects all had
/// their on create: reading and checking the content, installing it (templates, assets), and building the scene.
/// Usage: <c>content [runs]</c> (default 21 runs after 3 warm-up runs).
/// </summary>
internal static class ContentBench
{
    const string Project = """
        { "layers": { "Default": 0, "Player": 8, "Ground": 9 }, "tags": ["Player", "Enemy"], "fixedStep": 0.02 }
        """;

    const string Enemy = """
        {
          "tag": "Enemy",
          "layer": 9,
          "components": [
            { "type": "BenchEnemy", "fields": {
              "forceCo": 12, "chaseRange": 6, "gait": "Idle", "tint": "#E04040", "pushDirection": [0, 0, 1],
              "body": { "object": "Enemy/Body" }, "buffer": { "component": "Enemy/Buffer", "type": "BenchPart" }, "stunTimes": [0.5, 1, 1.5]
            } },
            { "type": "BenchHealth", "fields": { "hitPoints": 1, "fallHeight": -4 } },
            { "type": "RigidBody" }
          ],
          "children": [
            { "name": "Body", "position": [0, 0.9, 0], "components": [ { "type": "BenchPart", "fields": { "radius": 0.4, "owner": { "object": "Enemy" } } } ] },
            { "name": "Buffer", "components": [ { "type": "BenchPart", "fields": { "radius": 0.6, "isTrigger": true, "owner": { "object": "Enemy" } } } ] }
          ]
        }
        """;

    const string Scene = """
        {
          "objects": [
            { "name": "Player", "tag": "Player", "layer": "Player", "position": [0, 0, -5] },
            { "name": "Crowd", "position": [-11.4, 0, 10], "children": [
              { "template": "Enemy", "grid": { "count": [20, 50], "spacing": [1.2, 1.2] },
                "overrides": [ { "type": "BenchEnemy", "fields": { "isChaser": true, "target": { "object": "Player" } } } ] }
            ] }
          ]
        }
        """;

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 21;
        var root = Path.Combine(Path.GetTempPath(), "bulwark-content-bench-" + Environment.ProcessId);
        var dir = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        File.WriteAllText(Path.Combine(dir, "project.json"), Project);
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["Crowd"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Crowd.json"), Scene);
        File.WriteAllText(Path.Combine(dir, "templates", "Enemy.json"), Enemy);
        try
        {
            var assemblies = new[] { typeof(ContentBench).Assembly };
            var read = new List<double>();
            var install = new List<double>();
            var build = new List<double>();
            var total = new List<double>();
            int enemies = 0;
            for (int i = -3; i < runs; i++)
            {
                using var engine = new Engine(new EngineOptions { Seed = 1 });
                var watch = Stopwatch.StartNew();
                var set = ContentLoader.Load(dir, assemblies);
                var t1 = watch.Elapsed.TotalMilliseconds;
                set.Install(engine);
                var t2 = watch.Elapsed.TotalMilliseconds;
                engine.LoadFirstScene();
                var t3 = watch.Elapsed.TotalMilliseconds;
                enemies = engine.Objects.Find("Crowd")!.Transform.ChildCount;
                if (i < 0) continue;
                read.Add(t1);
                install.Add(t2 - t1);
                build.Add(t3 - t2);
                total.Add(t3);
            }
            Console.WriteLine($"content: a scene of {enemies} enemies from one template, {runs} runs (after 3 warm-up runs)");
            Report("read and check files", read);
            Report("install templates", install);
            Report("build the scene", build);
            Report("total, files to scene", total);
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    static void Report(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"  {what,-24} median {ms[ms.Count / 2],7:F2} ms   min {ms[0],7:F2} ms   max {ms[^1],7:F2} ms");
    }
}
