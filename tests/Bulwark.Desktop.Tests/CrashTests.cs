/*
 * Hands a caught exception to the crash reporter and checks the three places it must show up: the
 * report file, the game's log and a single line of error output. One test reports with a live
 * engine in a temporary folder, the other with no engine and a folder that cannot exist.
 */
using Bulwark.Game;
using Bulwark.Platform.Hosting;

namespace Bulwark.Desktop.Tests;

public sealed class CrashTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bulwark-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Throws and catches for real, because an exception that is only constructed has no stack
    /// trace, and the report and log are searched for this method's name.
    /// </summary>
    static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("the renderer lost its mesh");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void AnErrorThatEscapesTheFrameLoop_WritesACrashReport_LogsItsStack_AndSaysWhereInOneLine()
    {
        int code;
        var errors = new StringWriter();
        // The report is made while the engine still lives, so it can tell the scene and the frame;
        // the files are read after the block has disposed host and engine.
        using (var engine = GameScenes.CreateEngine(new EngineOptions { DataDirectory = dir }))
        {
            using var host = new HeadlessHost(engine).Start(Bulwark.Game.Examples.Showcase.SceneName);
            // These 12 steps are what the report's "frame: 12" is checked against.
            host.Step(12);
            code = Crash.Report(Thrown(), engine, dir, "llvmpipe", errors);
        }

        Assert.Equal(Crash.ExitCode, code);
        var report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        var line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.Equal($"bulwark: the game stopped on an error (InvalidOperationException: the renderer lost its mesh); the crash report is {report}", line);
        var text = File.ReadAllText(report);
        foreach (var fact in new[] { $"version: {ProgramInfo.Version}", "system: ", "renderer: llvmpipe", "scene: Showcase", "frame: 12", $"data folder: {dir}", "at Bulwark.Desktop.Tests.CrashTests.Thrown()" })
            Assert.Contains(fact, text);
        var log = File.ReadAllText(Path.Combine(dir, "bulwark.log"));
        Assert.Contains("[CRASH] the game stopped on an error: System.InvalidOperationException: the renderer lost its mesh", log);
        Assert.Contains("CrashTests.Thrown()", log);
        Assert.Contains($"[CRASH] the crash report is {report}", log);
    }

    [Fact]
    public void ACrashReportThatCannotBeWritten_StillGivesOneLine()
    {
        var errors = new StringWriter();
        // On Unix /dev/null is a device, not a folder, so nothing can be created below it and the
        // write must fail; the exit code still has to be the usual one.
        Assert.Equal(Crash.ExitCode, Crash.Report(Thrown(), null, "/dev/null/bulwark", "none", errors));
        var line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("bulwark: the game stopped on an error (InvalidOperationException: the renderer lost its mesh); its crash report could not be written in /dev/null/bulwark", line);
    }
}
