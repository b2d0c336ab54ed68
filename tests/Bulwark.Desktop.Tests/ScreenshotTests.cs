using System.Numerics;
using Bulwark.Game;
using Bulwark.Game.Examples;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The show scene captured from a real window: the picture has the window's size and shows the sky, the ground, the
/// enemies, the obstacle and its shadow where the camera puts them.
/// </summary>
public sealed class ScreenshotTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Where a world point of the show scene lands in the picture (row 0 at the top), by the engine's own camera.</summary>
    static (int X, int Row) Project(Vector3 world)
    {
        using var engine = GameScenes.CreateEngine(new EngineOptions());
        using var host = new HeadlessHost(engine).Start(Showcase.SceneName);
        host.Step();
        var p = Camera.Main(engine)!.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), engine.Screen.Height - 1 - (int)MathF.Round(p.Y));
    }

    [WindowFact]
    public void TheShowScene_IsDrawnWithItsColoursWhereTheyBelong()
    {
        var shot = Path.Combine(folder, "shot.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--scene", Showcase.SceneName, "--screenshot", shot, "--at-frame", "60", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.True(File.Exists(shot), $"no picture was written\n{output}\n{errors}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        (int R, int G, int B) Pixel(int x, int row)
        {
            int i = (row * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        var colours = new HashSet<(int, int, int)>();
        for (int row = 0; row < image.Height; row += 7)
            for (int x = 0; x < image.Width; x += 7) colours.Add(Pixel(x, row));
        Assert.True(colours.Count > 200, $"the picture has only {colours.Count} colours");

        // Sky: the top-left corner, clear of the canvas, is sky blue.
        var sky = Pixel(4, 4);
        Assert.True(sky.B > 200 && sky.B > sky.R + 60, $"sky {sky}");

        // Ground: a free patch of the track between the buffer and the crowd is the zone's green.
        var (gx, gy) = Project(new Vector3(4.6f, 0f, 3.6f));
        var ground = Pixel(gx, gy);
        Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"ground at ({gx}, {gy}) is {ground}");

        // Blob shadows: the track just in front of the obstacle lies in its soft shadow, darker green than the free track.
        var (sx, sy) = Project(new Vector3(-3.6f, 0f, 2.2f));
        var shaded = Pixel(sx, sy);
        Assert.True(shaded.G > shaded.R + 15 && shaded.G < ground.G * 0.9f, $"ground in the obstacle's shadow at ({sx}, {sy}) is {shaded}, the free ground {ground}");

        // Enemies: the torso of the middle of the front row is red.
        int columns = Showcase.CrowdColumns(Showcase.DefaultEnemies);
        var front = Showcase.EnemyPosition(columns / 2, Showcase.DefaultEnemies) + new Vector3(0f, CharacterRig.HipHeight + 0.33f, 0f);
        var (ex, ey) = Project(front);
        var enemy = Pixel(ex, ey);
        Assert.True(enemy.R > 150 && enemy.R > enemy.G + 70 && enemy.R > enemy.B + 70, $"enemy at ({ex}, {ey}) is {enemy}");

        // The obstacle stands on the left of the track (+x is to the right): dark or hazard yellow.
        var (ox, oy) = Project(new Vector3(-3.6f, 0.6f, 3.2f));
        Assert.True(ox < 270, $"the obstacle projects to x {ox}, right of the middle");
        var obstacle = Pixel(ox, oy);
        bool dark = obstacle.R < 90 && obstacle.G < 90 && obstacle.B < 100;
        bool hazard = obstacle.R > 180 && obstacle.G > 140 && obstacle.B < 110;
        Assert.True(dark || hazard, $"obstacle at ({ox}, {oy}) is {obstacle}");
    }
}
