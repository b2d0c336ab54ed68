using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// A player far into the loop still reads the numbers of the canvas: the level numbers in the progress bar's round
/// badges and a big coin total shrink to stay inside their places instead of spilling over the sky or the coin.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class NumberFitScreenshotTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-number-shot-" + Guid.NewGuid().ToString("N"));

    public NumberFitScreenshotTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    ImageResult Capture(string replay, params string[] args)
    {
        var shot = Path.Combine(folder, "shot.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            [.. args, "--replay", replay, "--screenshot", shot, "--at-frame", "60", "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    /// <summary>Pixels darker than the sky and the coin (the numbers' outline and ink) in a box of the picture.</summary>
    static int DarkPixels(ImageResult image, int fromX, int toX, int fromRow, int toRow)
    {
        int n = 0;
        for (int row = fromRow; row < toRow; row++)
            for (int x = fromX; x < toX; x++)
            {
                int i = (row * image.Width + x) * 3;
                if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] < 200) n++;
            }
        return n;
    }

    string StartReplay()
    {
        var replay = Path.Combine(folder, "start.replay");
        File.WriteAllText(replay, """
            { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7,
              "frames": [ { "n": 30 }, { "n": 1, "keys": ["Space"] }, { "n": 60 } ] }
            """);
        return replay;
    }

    [WindowFact]
    public void ACoinTotalOfSixDigits_StaysBesideTheCoin()
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "preferences.json"), """{ "Currency": 123456, "level": 1 }""");
        var image = Capture(StartReplay());
        // The coin of the counter at the top right: gold, with no digit's outline over it.
        Assert.Equal(0, DarkPixels(image, 380, 420, 30, 70));
    }

    [WindowFact]
    public void FourDigitLevelNumbers_StayInsideTheirBadges()
    {
        var image = Capture(StartReplay(), "--level", "1234");
        // The badges sit at the two ends of the bar, 60 px wide, centred about 129 px from the top; the numbers' dark
        // outline and ink must not reach the bright sky just outside them.
        Assert.Equal(0, DarkPixels(image, 20, 48, 105, 155));
        Assert.Equal(0, DarkPixels(image, 492, 520, 105, 155));
    }
}
