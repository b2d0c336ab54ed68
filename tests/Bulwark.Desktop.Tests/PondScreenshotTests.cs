using System.Globalization;
using System.Numerics;
using Bulwark.Game;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// Shallow ponds lying on the ground, captured from a real window while their waves are at their deepest near a
/// corner: the water shows all over each pond, and the ground under it never comes through.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class PondScreenshotTests : IDisposable
{
    /// <summary>A frame at which the waves of the water's surface run lowest at the far right corner of the right pond.</summary>
    const int Frame = 285;
    const int Width = 540, Height = 960;
    const string Scene = "Crowd Arena";

    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-pond-" + Guid.NewGuid().ToString("N"));

    public PondScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Points just inside the outer corners of both ponds, where the camera sees them past the crowd: pixel and row from the top.</summary>
    static List<(Vector3 World, int X, int Row)> PondCorners()
    {
        using var engine = GameScenes.CreateEngine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bulwark-pond-" + Guid.NewGuid().ToString("N")) });
        engine.Screen.SetSize(Width, Height);
        using var host = new HeadlessHost(engine).Start(Scene);
        host.Step(Frame);
        var camera = Camera.Main(engine)!;
        var points = new List<(Vector3, int, int)>();
        foreach (var name in new[] { "Pool L", "Pool R" })
        {
            var pond = engine.Objects.Find(name)!.Transform.Position;
            var surface = pond.Y - 0.25f;
            float outer = MathF.Sign(pond.X) * 1.7f;
            foreach (float z in new[] { -1.7f, 1.7f })
            {
                var world = new Vector3(pond.X + outer, surface, pond.Z + z);
                var p = camera.WorldToScreenPoint(world);
                points.Add((world, (int)MathF.Round(p.X), Height - 1 - (int)MathF.Round(p.Y)));
            }
        }
        return points;
    }

    [WindowFact]
    public void ShallowPonds_ShowWaterAtEveryCorner_WhileTheirWavesRunLow()
    {
        var corners = PondCorners();
        Assert.All(corners, c => Assert.True(c.X is > 2 and < Width - 3 && c.Row is > 2 and < Height - 3, $"{c.World} is off the picture at ({c.X}, {c.Row})"));

        var replay = Path.Combine(folder, "still.json");
        File.WriteAllText(replay, $$"""{ "version": 1, "frameTime": 0.016666668, "screen": [{{Width}}, {{Height}}], "frames": [ { "n": {{Frame + 30}} } ] }""");
        var shot = Path.Combine(folder, "ponds.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--scene", Scene, "--replay", replay, "--screenshot", shot, "--at-frame", Frame.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);

        // The ground is green, lit or in shade; water over it is blue, or white where the light glints on it.
        var ground = new List<string>();
        foreach (var (world, x, row) in corners)
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int i = ((row + dy) * image.Width + x + dx) * 3;
                    int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                    if (g > b + 20 && g > r + 20) ground.Add($"{world} at ({x + dx}, {row + dy}): ({r}, {g}, {b})");
                }
        Assert.True(ground.Count == 0, "the ground shows through the ponds:\n" + string.Join('\n', ground.Take(12)));
    }
}
