using System.Numerics;
using Bulwark.Game;
using Bulwark.Game.Examples;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Rendering;
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The effects show captured from a real window while confetti is in the air: each piece of confetti shows in its own
/// colour where the engine's camera puts it. A replay of empty input makes the window run at a fixed frame time, so the
/// same frame run headless says where every piece is.
/// </summary>
public sealed class EffectsScreenshotTests : IDisposable
{
    const int Frame = 90;
    const int Width = 540, Height = 960;

    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-fx-" + Guid.NewGuid().ToString("N"));

    public EffectsScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A piece of confetti as the camera sees it: its pixel (row 0 at the top) and its colour.</summary>
    readonly record struct Piece(int X, int Row, Color Color);

    /// <summary>The confetti of the show at <see cref="Frame"/>, run headless at the replay's frame time.</summary>
    static (List<Piece> Pieces, float MedianHeight) ConfettiAtTheFrame()
    {
        using var engine = GameScenes.CreateEngine(new EngineOptions());
        engine.Screen.SetSize(Width, Height);
        using var host = new HeadlessHost(engine, 1f / 60f).Start(EffectsShowcase.SceneName);
        host.Step(Frame);
        var camera = Camera.Main(engine)!;
        var pieces = new List<Piece>();
        var heights = new List<float>();
        foreach (var system in engine.Objects.FindObjectsOfType<ParticleSystem>())
        {
            if (system.settings.mesh != ParticleMesh.Quad) continue;
            for (int i = 0; i < system.ParticleCount; i++)
            {
                var c = system.Colors[i];
                heights.Add(system.Positions[i].Y - EffectsShowcase.ConfettiOrigin.Y);
                // Pieces still fading in or out are see-through: only the solid ones are looked for.
                if (c.A < 0.999f) continue;
                var p = camera.WorldToScreenPoint(system.Positions[i]);
                if (p.Z <= 0f) continue;
                pieces.Add(new Piece((int)MathF.Round(p.X), Height - 1 - (int)MathF.Round(p.Y), c));
            }
        }
        heights.Sort();
        return (pieces, heights.Count == 0 ? 0f : heights[heights.Count / 2]);
    }

    /// <summary>True when a pixel near (x, row) has <paramref name="color"/>'s hue, lit or in shade.</summary>
    static bool Shows(ImageResult image, int x, int row, Color color)
    {
        var want = new Vector3(color.R, color.G, color.B) * 255f;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int px = x + dx, py = row + dy;
                if (px < 0 || py < 0 || px >= image.Width || py >= image.Height) continue;
                int i = (py * image.Width + px) * 3;
                var got = new Vector3(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                float brightness = got.Length() / want.Length();
                // The sun and the shade scale a colour; its direction in RGB stays (the palette's colours are far apart in it).
                if (brightness is > 0.45f and < 1.3f && Vector3.Dot(Vector3.Normalize(got), Vector3.Normalize(want)) > 0.996f) return true;
            }
        return false;
    }

    [WindowFact]
    public void Confetti_ShowsInItsColoursWhereTheCameraPutsIt()
    {
        var (pieces, medianHeight) = ConfettiAtTheFrame();
        Assert.True(medianHeight > 1.5f, $"the confetti is not up in the air at frame {Frame}: half of it is below {medianHeight:0.00} m");
        var onScreen = pieces.Where(p => p.X is >= 3 and < Width - 3 && p.Row is >= 3 and < Height - 3).ToList();
        Assert.True(onScreen.Count > 60, $"only {onScreen.Count} solid pieces of confetti are on the screen");

        var replay = Path.Combine(folder, "still.json");
        File.WriteAllText(replay, $$"""{ "version": 1, "frameTime": 0.016666668, "screen": [{{Width}}, {{Height}}], "frames": [ { "n": {{Frame + 30}} } ] }""");
        var shot = Path.Combine(folder, "fx.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--scene", EffectsShowcase.SceneName, "--replay", replay, "--screenshot", shot, "--at-frame", Frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.True(File.Exists(shot), $"no picture was written\n{output}\n{errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // Most pieces show where they are (some hide behind others or turn edge-on); the same points moved aside
        // mostly do not, so the match is the confetti's and not the background's.
        float found = onScreen.Count(p => Shows(image, p.X, p.Row, p.Color)) / (float)onScreen.Count;
        float aside = onScreen.Count(p => Shows(image, p.X + 37, p.Row + 61, p.Color)) / (float)onScreen.Count;
        Assert.True(found > 0.75f, $"only {found:P0} of {onScreen.Count} pieces of confetti show in their colour where they are");
        Assert.True(aside < 0.25f, $"{aside:P0} of the pieces' colours also show beside them");
    }
}
