using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// A player far into the loop (level 1234) still reads the progress bar: the numbers in its round badges shrink to
/// stay inside them instead of spilling over the sky beside them.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class LevelBadgeScreenshotTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-badge-shot-" + Guid.NewGuid().ToString("N"));

    public LevelBadgeScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void FourDigitLevelNumbers_StayInsideTheirBadges()
    {
        var replay = Path.Combine(folder, "start.replay");
        File.WriteAllText(replay, """
            { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7,
              "frames": [ { "n": 30 }, { "n": 1, "keys": ["Space"] }, { "n": 60 } ] }
            """);
        var shot = Path.Combine(folder, "shot.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--level", "1234", "--replay", replay, "--screenshot", shot, "--at-frame", "60", "--data-dir", Path.Combine(folder, "data"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);

        // The badges sit at the two ends of the bar, 60 px wide, centred about 129 px from the top; the numbers' dark
        // outline and ink must not reach the bright sky just outside them.
        int DarkPixels(int fromX, int toX)
        {
            int n = 0;
            for (int row = 105; row < 155; row++)
                for (int x = fromX; x < toX; x++)
                {
                    int i = (row * image.Width + x) * 3;
                    if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < 200) n++;
                }
            return n;
        }
        Assert.Equal(0, DarkPixels(20, 48));
        Assert.Equal(0, DarkPixels(492, 520));
    }
}
