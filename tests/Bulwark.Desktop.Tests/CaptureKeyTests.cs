/*
 * Runs the game in a real window on a short written replay that presses F twice, then checks what
 * the run left in its data folder. The constructor makes the temporary folder, the replay and the
 * run's data folder both go inside it, and Dispose removes the lot, so nothing outlives the test.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>F in a level, in a real window: numbered pictures land in the SS folder of the data folder.</summary>
public sealed class CaptureKeyTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-capture-" + Guid.NewGuid().ToString("N"));

    public CaptureKeyTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void PressingFTwiceInALevel_WritesPicturesZeroAndOne_AndLogsEachAsCaptured()
    {
        var replay = Path.Combine(folder, "capture.replay");
        // The two F frames follow each other with no idle frame between, so each must count as its
        // own press: 20 + 1 + 1 + 10 = 32 frames and two pictures.
        File.WriteAllText(replay, """
            { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7, "level": 1,
              "frames": [ { "n": 20 }, { "n": 1, "keys": ["F"] }, { "n": 1, "keys": ["F"] }, { "n": 10 } ] }
            """);
        var data = Path.Combine(folder, "data");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120), "--replay", replay, "--data-dir", data);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");

        // GetFiles promises no order, so the names are sorted before the exact comparison, which
        // also fails on a third picture.
        var pictures = Directory.GetFiles(Path.Combine(data, "SS")).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["0.png", "1.png"], pictures);
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(data, "SS", "0.png")), ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var log = File.ReadAllLines(Path.Combine(data, "bulwark.log"));
        Assert.Equal(2, log.Count(l => l.EndsWith("Captured", StringComparison.Ordinal)));
    }
}
