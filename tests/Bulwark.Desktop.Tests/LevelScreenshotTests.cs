using System.Numerics;
using Bulwark.Game;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The first level captured from a real window just after the player started it: the level's panels come in with a
/// shake of the picture, and the scene stays where the engine's camera puts it.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class LevelScreenshotTests : IDisposable
{
    const int StartFrame = 21;
    const int ShotFrame = 40;

    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-level-shot-" + Guid.NewGuid().ToString("N"));

    public LevelScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Where world points of the first level land in the picture (row 0 at the top) at the shot's frame, by a headless run of the same input.</summary>
    static (int X, int Row)[] Project(string replay, params Vector3[] world)
    {
        using var engine = GameScenes.CreateEngine(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bulwark-level-shot-" + Guid.NewGuid().ToString("N")) });
        engine.Screen.SetSize(540, 960);
        using var host = new HeadlessHost(engine);
        host.Input = Replay.Load(replay).CreateInput();
        host.Start(0);
        for (int i = 0; i < ShotFrame; i++) host.Step();
        var camera = Camera.Main(engine)!;
        var character = engine.Objects.Find("Character")!.Transform.Position;
        return world.Select(w => camera.WorldToScreenPoint(character + w)).Select(p => ((int)MathF.Round(p.X), 959 - (int)MathF.Round(p.Y))).ToArray();
    }

    [WindowFact]
    public void AfterTheStart_TheCharacterAndTheBufferAreDrawnWhereTheCameraSeesThem()
    {
        var replay = Path.Combine(folder, "start.replay");
        File.WriteAllText(replay, $$"""
            { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7, "level": 1,
              "frames": [ { "n": {{StartFrame - 1}} }, { "n": 1, "touch": [270, 300] }, { "n": 60 } ] }
            """);
        var shot = Path.Combine(folder, "shot.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--replay", replay, "--screenshot", shot, "--at-frame", ShotFrame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (int R, int G, int B) Pixel((int X, int Row) at)
        {
            int i = (at.Row * image.Width + at.X) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        // The character's belly, the buffer's face beside it, and the ground beside the buffer.
        var points = Project(replay, new Vector3(0f, 1.05f, 0f), new Vector3(1.1f, 0.5f, 1.1f), new Vector3(-3.2f, 0f, 0.5f));
        var body = Pixel(points[0]);
        Assert.True(body.B > 150 && body.B > body.R + 60, $"the character at {points[0]} is {body}");
        var buffer = Pixel(points[1]);
        Assert.True(buffer.R > 150 && buffer.G > 110 && buffer.B < 90, $"the buffer at {points[1]} is {buffer}");
        var ground = Pixel(points[2]);
        Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"the ground at {points[2]} is {ground}");
    }
}
