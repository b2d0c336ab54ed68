using System.Diagnostics;
using System.Globalization;
using Bulwark.Desktop;
using Bulwark.Desktop.Rendering;
using Bulwark.Desktop.Ui;
using Bulwark.Game.Examples;
using Raylib_cs;

namespace Bulwark.Bench.Render;

/// <summary>
/// Frame times of the program on the show scene against a bare Raylib loop that draws the same frame with the same
/// Raylib calls (sky, instanced batches, rig poses, blended shadows and water, the canvas's quads) and no engine, in one window, one
/// process, one after the other. Usage: <c>render [--scene NAME]... [--enemies N]... [--frames N] [--width W --height H]</c>;
/// <c>--enemies N</c> measures the show scene with N enemies; without either it measures the show scene with 300, 1,000
/// and 2,000 enemies.
/// </summary>
internal static class RenderBench
{
    const int Rounds = 3;

    /// <summary>The show scenes of other sizes the bench adds, by name.</summary>
    static readonly List<(string Name, int Enemies)> ShowScenes = [];

    static string ShowScene(int enemies)
    {
        var name = $"{Showcase.SceneName}{enemies}";
        ShowScenes.Add((name, enemies));
        return name;
    }

    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        int frames = 600, width = ProgramOptions.DefaultWidth, height = ProgramOptions.DefaultHeight;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scene": scenes.Add(Next()); break;
                case "--enemies": scenes.Add(ShowScene(int.Parse(Next(), CultureInfo.InvariantCulture))); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"render bench: unknown argument {args[i]} (use --scene NAME, --enemies N, --frames N, --width W, --height H)");
                    return 2;
            }
        }
        if (scenes.Count == 0) scenes.AddRange([Showcase.SceneName, Showcase.CrowdSceneName, ShowScene(2000)]);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"render bench: {problem}");
            return 3;
        }

        int perRound = Math.Max(1, frames / Rounds);
        var baseOptions = new ProgramOptions { Bench = true, Frames = perRound, Width = width, Height = height, DataDir = Path.Combine(Path.GetTempPath(), "bulwark-bench") };
        DesktopRun.OpenWindow(baseOptions);
        try
        {
            foreach (var scene in scenes)
            {
                var options = baseOptions with { Scene = scene };
                using var engine = GameSetup.CreateEngine(options);
                foreach (var (name, enemies) in ShowScenes)
                    if (engine.Scenes.List.IndexOf(name) < 0) engine.Scenes.List.Add(name, e => Showcase.Build(e, enemies));
                int first = GameSetup.FirstScene(engine, options, out var error);
                if (error != null)
                {
                    Console.Error.WriteLine($"render bench: {error}");
                    return 2;
                }
                using var run = new DesktopRun(options, engine);
                run.Canvas.RecordQuads = true;
                engine.LoadFirstScene(first);
                // Rounds of each in turn, so that a drift of the machine's speed falls on both alike.
                var program = new FrameStats();
                var bare = new FrameStats();
                // Processor time of the whole process (every thread of the software renderer) a frame, which a machine
                // busy with other work disturbs less than the time on the clock.
                TimeSpan programCpu = default, bareCpu = default;
                // The main thread's own share: the engine, the Raylib calls, and the software renderer's vertex stage,
                // which runs on the thread that draws while its rasteriser threads shade the pixels.
                double programMain = 0, bareMain = 0;
                using var self = Process.GetCurrentProcess();
                for (int round = 0; round < Rounds; round++)
                {
                    self.Refresh();
                    var before = self.TotalProcessorTime;
                    double mainBefore = ThreadClock.Milliseconds();
                    program.AddAll(run.Loop(Console.Out, Console.Error).Stats!);
                    self.Refresh();
                    var between = self.TotalProcessorTime;
                    double mainBetween = ThreadClock.Milliseconds();
                    bare.AddAll(BareLoop(run.Scene, run.Canvas.LastQuads.ToArray(), perRound));
                    self.Refresh();
                    programCpu += between - before;
                    bareCpu += self.TotalProcessorTime - between;
                    programMain += mainBetween - mainBefore;
                    bareMain += ThreadClock.Milliseconds() - mainBetween;
                }
                // Both loops run the same warm-up frames before they count.
                int ran = Rounds * (perRound + DesktopRun.BenchWarmUp);
                var batches = run.Scene.LastBatches.ToList();
                int instances = batches.Sum(b => b.Count);
                int triangles = batches.Sum(b => b.Count * b.Mesh.TriangleCount) + run.Scene.LastShadows.Count * 2;
                int shadowCount = run.Scene.LastShadows.Count;
                int rigs = batches.Where(b => b.Rig != null).Sum(b => b.Count);
                Console.WriteLine($"scene={scene} {width}x{height} draws={run.Scene.LastDraws} instances={instances} triangles={triangles} rigs={rigs} blob shadows={shadowCount}");
                foreach (var b in batches.Where(b => b.Rig != null))
                    Console.WriteLine($"  {(b.Rig!.IsDistant ? "distant" : "near")} rigs: {b.Count} of {b.Rig.Mesh.VertexCount} vertices, {b.Rig.Mesh.TriangleCount} triangles");
                Console.WriteLine(program.Format("  program"));
                Console.WriteLine(bare.Format("  bare raylib loop"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio program/bare: median {program.Median / bare.Median:0.00}x, p95 {program.P95 / bare.P95:0.00}x"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  processor time a frame, all threads: program {programCpu.TotalMilliseconds / ran:0.00} ms, bare {bareCpu.TotalMilliseconds / ran:0.00} ms, ratio {programCpu / bareCpu:0.00}x"));
                if (ThreadClock.Available)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  processor time a frame, main thread: program {programMain / ran:0.00} ms, bare {bareMain / ran:0.00} ms, ratio {programMain / bareMain:0.00}x"));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Draws the last frame again and again without the engine, the gathering or the canvas's layout, doing the work
    /// the program's drawing does: the sky gradient, the solid batches near to far through the renderer's own drawing
    /// of a batch (rigs posed again from their bones each frame on the posing threads, small ones with their distant
    /// layout) handed to the GPU as the program hands them, the blob shadows and the translucent batches (water)
    /// blended without writing depth, then the canvas's quads in one premultiplied batch, with the meshes, materials,
    /// textures, instance data, light and camera as they were.
    /// </summary>
    static FrameStats BareLoop(SceneRenderer renderer, CanvasQuad[] canvas, int frames)
    {
        var solid = renderer.LastSolid.ToArray();
        var translucent = renderer.LastTranslucent.ToArray();
        var shadows = renderer.LastShadows;
        var sky = renderer.LastSky;
        var (view, projection) = renderer.LastMatrices;
        var posed = renderer.PosedRigs;
        var flush = renderer.Flush;
        var poses = renderer.Poses;
        int width = Raylib.GetScreenWidth();
        var stats = new FrameStats(frames);
        var clock = new Stopwatch();
        for (int frame = 0; frame < frames + DesktopRun.BenchWarmUp && !Raylib.WindowShouldClose(); frame++)
        {
            clock.Restart();
            if (frame >= DesktopRun.BenchWarmUp) stats.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky.Horizon);
            if (sky.Height > 0) Raylib.DrawRectangleGradientV(0, 0, width, sky.Height, sky.Top, sky.Horizon);
            posed.PoseAhead(poses, solid, translucent);
            Raylib.BeginMode3D(new Camera3D(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            flush.BeginFrame();
            foreach (var b in solid) renderer.Draw(b);
            flush.Now();
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            shadows.Draw();
            foreach (var b in translucent) renderer.Draw(b);
            posed.Finish();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var quad in canvas) quad.Draw();
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            if (frame >= DesktopRun.BenchWarmUp) stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        return stats;
    }
}
