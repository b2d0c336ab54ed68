/*
 * Runs the desktop program's command line inside the test process and checks its exit codes,
 * printed lines and files. Most run tests go through Run, which sends the arguments to
 * CommandLine.Invoke with HeadlessRun.Run as the callback and captures both text streams. Runs
 * within one test share a data folder, so a later step can read the log or replay what an earlier
 * one wrote. Where two runs must match, their last output lines are compared, hash included. Two
 * tests call DisplayCheck and HapticShake directly instead.
 */
using Bulwark.Desktop.Devices;
using Bulwark.Platform.Devices;

namespace Bulwark.Desktop.Tests;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// The name is only chosen here; the folder appears when a run or a test makes it. A fresh Guid
    /// keeps test cases apart.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "bulwark-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never touches the disk leaves no folder, and Directory.Delete would throw on
        // a missing one.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The data folder goes last, after the caller's arguments, so a test must not end its list
        // with an option still waiting for its value.
        int code = CommandLine.Invoke([.. args, "--data-dir", dataDir], o => HeadlessRun.Run(o, output, errors), errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void AHeadlessRun_EndsWithTheResultLine()
    {
        // With no replay to set the frame time, 90 frames must come to 1.500 seconds of game time,
        // which is 60 frames a second.
        var (code, output, _) = Run("--headless", "--frames", "90", "--scene", "Showcase", "--width", "720", "--height", "1280");
        Assert.Equal(0, code);
        // TrimEnd drops the final newline first; otherwise the last piece of the split would be
        // empty.
        var last = output.TrimEnd().Split('\n')[^1];
        Assert.Matches(@"^result: NONE level=- scene=Showcase frames=90 game-time=1\.500 hash=[0-9a-f]{16}$", last);
    }

    [Fact]
    public void AHeadlessBench_PrintsFrameTimesBeforeTheResult()
    {
        var (code, output, _) = Run("--headless", "--bench", "--frames", "20", "--scene", "Showcase");
        Assert.Equal(0, code);
        var lines = output.TrimEnd().Split('\n');
        Assert.StartsWith("bench engine (headless): frames=20 median=", lines[^2]);
        Assert.Contains(" p95=", lines[^2]);
        Assert.Matches(@" allocated=\d+ bytes a frame$", lines[^2]);
        Assert.StartsWith("result: NONE level=- scene=Showcase frames=20", lines[^1]);
    }

    /// <summary>
    /// In each row the first text only labels a failure, the second must occur somewhere in the
    /// error text, and the rest are the arguments.
    /// </summary>
    [Theory]
    [InlineData("an unknown scene", "there is no scene named 'Nowhere' (the scenes are: Boot", "--headless", "--frames", "5", "--scene", "Nowhere")]
    [InlineData("no end in sight", "give --frames N", "--headless")]
    [InlineData("a capture without a window", "--screenshot needs a window", "--headless", "--screenshot", "x.png")]
    [InlineData("a frame without a capture", "--at-frame goes with --screenshot", "--headless", "--at-frame", "3")]
    [InlineData("a bad size", "--width and --height", "--headless", "--width", "0")]
    [InlineData("no frames", "--frames counts frames", "--headless", "--frames", "0")]
    [InlineData("no content folder", "--content names a folder of content files; there is no folder", "--headless", "--frames", "5", "--content", "no/such/folder")]
    [InlineData("a pause menu without a window", "--pause-menu needs a window", "--headless", "--frames", "5", "--pause-menu")]
    public void ARunThatCannotStart_ExitsNonZeroWithTheReason(string why, string reason, params string[] args)
    {
        var (code, _, errors) = Run(args);
        Assert.True(code != 0, why);
        Assert.Contains(reason, errors);
    }

    [Fact]
    public void TheVersion_ComesFromGit_WithItsCommit()
    {
        var output = new StringWriter();
        // The callback returns 1, so an exit code of 0 shows that the version was answered without
        // starting a run. The text arrives in the fourth argument, the output writer.
        Assert.Equal(0, CommandLine.Invoke(["--version"], _ => 1, TextWriter.Null, output));
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.]+)?(\+[0-9a-f]{7})?$", output.ToString().Trim());
        // 1.0.0 is what the .NET SDK stamps when no version is set, so finding it would mean the
        // version from git never reached the build. The split drops the commit after the plus
        // sign.
        Assert.NotEqual("1.0.0", output.ToString().Trim().Split('+')[0]);
    }

    [Fact]
    public void AContentFolder_IsPlayedInPlaceOfTheCopyBesideTheProgram_AndCheckedWithEveryProblem()
    {
        var replay = Path.Combine(AppContext.BaseDirectory, "content", "replays", "Splash.win.replay");
        var beside = Run("--headless", "--replay", replay);
        var repository = Run("--headless", "--replay", replay, "--content", Repository.Content);
        Assert.Equal(0, repository.Code);
        // Equal last lines mean equal result, frame count and hash, so both content folders played
        // the same game.
        Assert.Equal(beside.Output.TrimEnd().Split('\n')[^1], repository.Output.TrimEnd().Split('\n')[^1]);
        Assert.Contains($"content {Repository.Content}", File.ReadAllText(Path.Combine(dataDir, "bulwark.log")));

        // A copy with two mistakes in one scene and an unlisted scene asked for by name.
        var copy = Path.Combine(dataDir, "content");
        // Only JSON files are copied, with their subfolders; File.Copy makes no folders itself,
        // hence the CreateDirectory before it.
        foreach (var file in Directory.EnumerateFiles(Repository.Content, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Repository.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var splash = Path.Combine(copy, "scenes", "Splash.json");
        // Draft must be copied before Splash is spoiled below, so that its only trouble is being
        // absent from scenes.json.
        File.Copy(splash, Path.Combine(copy, "scenes", "Draft.json"));
        // The quotes in the pattern limit the change to the whole word "name". Each such key
        // becomes unknown, and the check must report more than one of them rather than stop at the
        // first.
        File.WriteAllText(splash, File.ReadAllText(splash).Replace("\"name\"", "\"nmae\"", StringComparison.Ordinal));
        var output = new StringWriter();
        int code = CommandLine.Invoke(["--check-content", "--content", copy], o => Program.Run(o, output, TextWriter.Null));
        Assert.Equal(1, code);
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.True(lines.Count(l => l.Contains("Splash.json:", StringComparison.Ordinal) && l.Contains("unknown key \"nmae\"", StringComparison.Ordinal)) > 1, output.ToString());

        // Splash is made whole again so that the run below can fail only over the unlisted Draft.
        File.Copy(Path.Combine(Repository.Content, "scenes", "Splash.json"), splash, overwrite: true);
        var draft = Run("--headless", "--frames", "5", "--content", copy, "--scene", "Draft");
        Assert.Equal(CommandLine.UsageError, draft.Code);
        Assert.Contains($"add \"Draft\" to the \"scenes\" of {Path.Combine(copy, "scenes.json")}", draft.Errors);
    }

    [Fact]
    public void AReplay_DrivesTheRunUntilItEnds_AndARecordingPlaysTheSame()
    {
        Directory.CreateDirectory(dataDir);
        var replay = Path.Combine(dataDir, "in.json");
        // The frame counts add up to 10 + 1 + 30 + 9 = 50, and 50 frames of 0.02 seconds make the
        // 1.000 expected below. No --frames is given, so the replay's end must stop the run.
        File.WriteAllText(replay, """
            { "version": 1, "frameTime": 0.02, "screen": [600, 900], "seed": 3,
              "frames": [ { "n": 10 }, { "n": 1, "keys": ["R"] }, { "n": 30, "touch": [300, 200], "move": [2, 4] }, { "n": 9 } ] }
            """);
        var recorded = Path.Combine(dataDir, "out.json");
        var (code, output, errors) = Run("--headless", "--scene", "Showcase", "--replay", replay, "--record", recorded);
        Assert.True(code == 0, errors);
        var last = output.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("result: NONE level=- scene=Showcase frames=50 game-time=1.000 hash=", last);
        var again = Bulwark.Platform.Hosting.Replay.Load(recorded);
        // A recording that lost its seed would read as 0 here and fail against 3.
        Assert.Equal((600, 900, 3, 50L), (again.ScreenWidth, again.ScreenHeight, again.Seed ?? 0, again.TotalFrames));
        var (code2, output2, _) = Run("--headless", "--scene", "Showcase", "--replay", recorded);
        Assert.Equal(0, code2);
        Assert.Equal(last, output2.TrimEnd().Split('\n')[^1]);
    }

    [Fact]
    public void ABadReplay_IsRefusedBeforeTheGameStarts_WithFileLineAndColumn()
    {
        Directory.CreateDirectory(dataDir);
        var replay = Path.Combine(dataDir, "bad.json");
        File.WriteAllText(replay, "{ \"version\": 1,\n  \"frames\": [ { \"n\": 1, \"keys\": [\"Shift\"] } ] }");
        var (code, output, errors) = Run("--headless", "--replay", replay);
        Assert.Equal(2, code);
        // Line and column count from 1: column 34 of the second line is the opening quote of
        // "Shift".
        Assert.Contains($"{replay}:2:34: unknown key \"Shift\"", errors);
        Assert.DoesNotContain("result:", output);
    }

    [Fact]
    public void WithoutADisplay_NoWindowIsTried()
    {
        var none = DisplayCheck.Problem(_ => null);
        if (OperatingSystem.IsLinux()) Assert.Contains("no display", none);
        // The second delegate stands in for the probe of a display; null from it means the display
        // answered, so no real server is needed.
        Assert.Null(DisplayCheck.Problem(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null, (_, _) => null));
    }

    [Fact]
    public void HapticPatterns_ShakeThePictureBriefly_AndNoneShakesNothing()
    {
        var shake = new HapticShake();
        // Both requests start at 10.0 seconds. The None request must not lengthen the shake, which
        // is over 0.01 seconds after HeavyImpact's own duration.
        shake.Add([new HapticRequest(HapticPattern.HeavyImpact, 1), new HapticRequest(HapticPattern.None, 1)], 10.0);
        Assert.True(shake.Offset(10.02, 960).Length() > 0.5f);
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Offset(10.0 + HapticShake.Strength(HapticPattern.HeavyImpact).Duration + 0.01, 960));
        Assert.True(HapticShake.Strength(HapticPattern.Failure).Amplitude > HapticShake.Strength(HapticPattern.Selection).Amplitude);
    }
}
