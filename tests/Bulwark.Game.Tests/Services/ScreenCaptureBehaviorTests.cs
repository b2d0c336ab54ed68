/*
 * Checks how pressing F turns into numbered capture requests, and what is logged once each has
 * succeeded or failed. Scene starts a world with a ScreenCaptureBehavior, and the test plays the
 * window: it takes the pending requests and reports their results. The next number is kept in the
 * preferences inside the data folder, so a second world on the same folder acts as a restart. A
 * press uses up its number even when the capture fails.
 */
using Bulwark.Game.Services;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Storage;

namespace Bulwark.Game.Tests.Services;

[Collection(GameCollection.Name)]
public sealed class ScreenCaptureBehaviorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own folder
    /// and numbering starts from a fresh install.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "bulwark-tests", "capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        else if (File.Exists(dataDir)) File.Delete(dataDir);
    }

    /// <summary>A scene with a capture component; with a backend, the test plays the window that writes the pictures.</summary>
    GameWorld Scene(string prefix, bool backend = true)
    {
        var w = new GameWorld(dataDirectory: dataDir);
        // Set before the world starts. Without a backend, a press is reported as an error because
        // there is no window.
        ScreenCapture.Of(w.Engine).HasBackend = backend;
        w.Scene("Scene", e => GameWorld.Add<ScreenCaptureBehavior>(e, "Capture", c => c.prefix = prefix));
        w.Start();
        w.Host.Step();
        return w;
    }

    static List<CaptureRequest> PressF(GameWorld w, int times = 1)
    {
        var requests = new List<CaptureRequest>();
        for (int i = 0; i < times; i++)
        {
            w.Press(Key.F);
            // Taking the requests also empties the queue, so two presses collect two requests, not
            // the first one twice.
            requests.AddRange(ScreenCapture.Of(w.Engine).TakePending());
        }
        return requests;
    }

    static List<string> Errors(GameWorld w) => w.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Fact]
    public void AFreshInstall_CapturesNumberZeroFirst_IntoTheSSFolderOfTheDataFolder_AndCountsOnAcrossRestarts()
    {
        using (var w = Scene("shot_"))
        {
            // The SS folder is made by the first capture, not at startup.
            Assert.False(Directory.Exists(Path.Combine(dataDir, "SS")));
            var requests = PressF(w, 2);
            Assert.Equal([Path.Combine(dataDir, "SS", "shot_0.png"), Path.Combine(dataDir, "SS", "shot_1.png")], requests.Select(r => r.Path));
            Assert.All(requests, r => Assert.Equal(1, r.SuperSize));
            Assert.True(Directory.Exists(Path.Combine(dataDir, "SS")));
            // The stored value is the next number to use: after pictures 0 and 1 it is 2.
            Assert.Equal(2, w.Engine.Preferences.GetInt("ss"));
            Assert.Equal(2, ScreenCaptureBehavior.counter);
        }
        // The first world has been disposed by now, so this one reads the number back from disk
        // and goes on with 2. The empty prefix shows that the count does not depend on the name.
        using (var again = Scene(""))
        {
            Assert.Equal(Path.Combine(dataDir, "SS", "2.png"), PressF(again).Single().Path);
            Assert.Equal(3, again.Engine.Preferences.GetInt("ss"));
        }
    }

    [Fact]
    public void HoldingF_CapturesOnce()
    {
        using var w = Scene("");
        w.Input.Add(new InputEntry(1) { Keys = [Key.F] }).Idle(5);
        w.Play();
        Assert.Single(ScreenCapture.Of(w.Engine).TakePending());
    }

    [Fact]
    public void AWrittenPicture_LogsCaptured_AndAFailedOne_LogsAnErrorInstead()
    {
        using var w = Scene("shot_");
        var requests = PressF(w, 2);
        var capture = ScreenCapture.Of(w.Engine);
        Assert.False(w.Logged("Captured"));

        // A null error means the picture was written. "Captured" is logged on this report, not on
        // the key press.
        capture.Report(requests[0], null);
        Assert.Single(w.Engine.Log.Lines, l => l.Text == "Captured" && l.Level == LogLevel.Info);
        capture.Report(requests[1], "could not write it");
        Assert.Single(w.Engine.Log.Lines, l => l.Text == "Captured");
        Assert.Equal([$"[SCREEN CAPTURE] {requests[1].Path} was not captured: could not write it"], Errors(w));
    }

    [Fact]
    public void WithoutAWindow_ThePressIsAnError_ButTheNumberStillAdvances()
    {
        using var w = Scene("shot_", backend: false);
        PressF(w);
        Assert.Contains(Errors(w), e => e.Contains("shot_0.png was not captured: there is no window"));
        Assert.False(w.Logged("Captured"));
        // The number is used up before the window is looked for, so the next press would ask for
        // number 1.
        Assert.Equal(1, w.Engine.Preferences.GetInt("ss"));
    }

    [Fact]
    public void ADataFolderWhereSSCannotBeMade_IsAnError_AndNothingIsAskedOfTheWindow()
    {
        using var w = Scene("shot_");
        // A plain file named SS blocks the folder of that name, so the capture fails before a
        // request is queued, though the number still advances.
        File.WriteAllText(Path.Combine(dataDir, "SS"), "not a folder");
        Assert.Empty(PressF(w));
        Assert.Contains(Errors(w), e => e.Contains("shot_0.png was not captured: the folder") && e.Contains("SS"));
        Assert.Equal(1, w.Engine.Preferences.GetInt("ss"));
    }
}
