/*
 * Plays a stored winning replay headless, in this process, through the same command line parsing a
 * user's arguments take, and then reads the preferences the run saved. Output and errors go to
 * string writers so the result line can be inspected.
 */
using System.Text.Json;

namespace Bulwark.Desktop.Tests;

/// <summary>Coins picked up in a stored run of a level are kept once the level is won.</summary>
[Collection(GameRunCollection.Name)]
public sealed class CoinReplayTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "bulwark-coins-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test itself never makes this folder, so a run that fails early may leave nothing to
        // delete.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void TheFirstLevelsWinningReplay_PicksUpCoins_AndTheWinStoresThem()
    {
        var replay = Path.Combine(AppContext.BaseDirectory, "content", "replays", "Splash.win.replay");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = CommandLine.Invoke(["--headless", "--replay", replay, "--data-dir", dataDir], o => HeadlessRun.Run(o, output, errors), errors);
        Assert.True(code == 0, errors.ToString());
        // TrimEnd drops the closing line break; without it the last piece of the split would be
        // empty.
        Assert.StartsWith("result: WIN", output.ToString().TrimEnd().Split('\n')[^1]);
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json"))).RootElement;
        Assert.True(prefs.GetProperty("Currency").GetInt32() > 0, "no coin was kept after the win");
    }
}
