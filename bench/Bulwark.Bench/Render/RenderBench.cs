using System.Diagnostics;
using System.Globalization;
using Bulwark.Desktop;
using Bulwark.Desktop.Rendering;
using Raylib_cs;

namespace Bulwark.Bench.Render;

/// <summary>
/// Frame times of the program on the show scene against a bare Raylib loop that draws the same meshes the same number
/// of times with <c>DrawMeshInstanced</c> and nothing else (no sky, no shadows' set-up, no canvas, no engine), in one
/// window, one process, one after the other. Usage: <c>render [--scene NAME]... [--frames N] [--width W --height H]</c>;
/// without <c>--scene</c> it measures the show scene with 300 and with 1,000 enemies.
/// </summary>
internal static class RenderBench
{
    const int Rounds = 3;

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
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"render bench: unknown argument {args[i]} (use --scene NAME, --frames N, --width W, --height H)");
                    return 2;
            }
        }
        if (scenes.Count == 0) scenes.AddRange(["Showcase", "Showcase1000"]);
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
                int first = GameSetup.FirstScene(engine, options, out var error);
                if (error != null)
                {
                    Console.Error.WriteLine($"render bench: {error}");
                    return 2;
                }
                using var run = new DesktopRun(options, engine);
                engine.LoadFirstScene(first);
                // Rounds of each in turn, so that a drift of the machine's speed falls on both alike.
                var program = new FrameStats();
                var bare = new FrameStats();
                for (int round = 0; round < Rounds; round++)
                {
                    program.AddAll(run.Loop(Console.Out, Console.Error).Stats!);
                    bare.AddAll(BareLoop(run.Scene, perRound));
                }
                int instances = run.Scene.LastBatches.Sum(b => b.Count) + run.Scene.LastShadows.Count;
                int triangles = run.Scene.LastBatches.Sum(b => b.Count * b.Mesh.TriangleCount) + run.Scene.LastShadows.Count * 2;
                Console.WriteLine($"scene={scene} {width}x{height} draws={run.Scene.LastBatches.Count() + 1} instances={instances} triangles={triangles}");
                Console.WriteLine(program.Format("  program"));
                Console.WriteLine(bare.Format("  bare raylib loop"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio program/bare: median {program.Median / bare.Median:0.00}x, p95 {program.P95 / bare.P95:0.00}x"));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Draws the last frame's batches again and again: the meshes, materials, instance matrices and camera as they were.</summary>
    static unsafe FrameStats BareLoop(SceneRenderer renderer, int frames)
    {
        var batches = renderer.LastBatches.ToArray();
        var shadows = renderer.LastShadows;
        var material = renderer.SceneMaterial;
        var (view, projection) = renderer.LastMatrices;
        var gpu = batches.Select(b => renderer.Meshes.Get(b.Mesh)).ToArray();
        var shadowMesh = renderer.Meshes.Get(shadows.Mesh);
        int styleLoc = Raylib.GetShaderLocation(material.Shader, "style");
        var stats = new FrameStats();
        var clock = new Stopwatch();
        for (int frame = 0; frame < frames + DesktopRun.BenchWarmUp && !Raylib.WindowShouldClose(); frame++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(new Camera3D(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            for (int i = 0; i < batches.Length; i++)
            {
                var b = batches[i];
                Raylib.SetShaderValue(material.Shader, styleLoc, (int)b.Material.Style, ShaderUniformDataType.Int);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
                    (byte)(b.Material.Color.R * 255), (byte)(b.Material.Color.G * 255), (byte)(b.Material.Color.B * 255), (byte)(b.Material.Color.A * 255));
                Raylib.DrawMeshInstanced(gpu[i], material, b.Transforms, b.Count);
            }
            if (shadows.Count > 0) Raylib.DrawMeshInstanced(shadowMesh, renderer.ShadowMaterial, shadows.Transforms, shadows.Count);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (frame >= DesktopRun.BenchWarmUp) stats.Add(clock.Elapsed.TotalMilliseconds);
        }
        return stats;
    }
}
