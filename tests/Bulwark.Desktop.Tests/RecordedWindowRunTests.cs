using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>A window run recorded with --record plays back as the game that was played.</summary>
public sealed class RecordedWindowRunTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "bulwark-recorded-" + Guid.NewGuid().ToString("N"));

    public RecordedWindowRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void ARecordedRun_PlayedBack_ShowsTheSamePictureAtTheSameFrame()
    {
        // The boot scene's level: the tutorial hand, the crowd's idle poses and the moving obstacles all run on game
        // time, so a recording that advanced by real frame times plays back with them elsewhere.
        var recording = Path.Combine(folder, "played.replay");
        var played = Path.Combine(folder, "played.png");
        var (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--record", recording, "--screenshot", played, "--at-frame", "90", "--data-dir", Path.Combine(folder, "first"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");

        var replayed = Path.Combine(folder, "replayed.png");
        (code, output, errors) = WindowRunner.Run(TimeSpan.FromSeconds(120),
            "--replay", recording, "--screenshot", replayed, "--at-frame", "90", "--data-dir", Path.Combine(folder, "second"));
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");

        var before = ImageResult.FromMemory(File.ReadAllBytes(played), ColorComponents.RedGreenBlue);
        var after = ImageResult.FromMemory(File.ReadAllBytes(replayed), ColorComponents.RedGreenBlue);
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        int differing = 0;
        for (int i = 0; i < before.Data.Length; i += 3)
            if (before.Data[i] != after.Data[i] || before.Data[i + 1] != after.Data[i + 1] || before.Data[i + 2] != after.Data[i + 2]) differing++;
        Assert.Equal(0, differing);
    }
}
