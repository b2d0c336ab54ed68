using System.Diagnostics;
using System.Globalization;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// A test that opens the program's window: under <c>xvfb-run</c> when it is installed, else on the display there is.
/// Without either it is reported as skipped, with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRunner.Unavailable() is { } reason) Skip = reason;
    }
}

/// <summary>A table of window tests (see <see cref="WindowFactAttribute"/>).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRunner.Unavailable() is { } reason) Skip = reason;
    }
}

/// <summary>Runs the program in a window for a test.</summary>
public static class WindowRunner
{
    /// <summary>The virtual screen the program's window opens on.</summary>
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Why no window can be opened here, or null.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests run on Linux, under Xvfb";
        if (FindOnPath("xvfb-run") != null) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no display to open the window on: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth)";
    }

    /// <summary>What xvfb-run says, with its own exit code 5 in place of the program's, when it could not remove its
    /// temporary folder after the program ended; seen now and then when many windows open and close at once.</summary>
    const string XvfbCleanupFailure = "xvfb-run: error: problem while cleaning up temporary directory";

    /// <summary>What the program says when the display it was given refused it: seen when another xvfb-run, started
    /// at the same moment, took the same display number and its server was the one that answered.</summary>
    const string DisplayRefused = "the display cannot be reached";

    /// <summary>Window runs started by this test process so far; each starts its search for a free display there.</summary>
    static int runs;

    /// <summary>Runs the program with <paramref name="args"/> in a window; returns its exit code and output. A run whose
    /// exit code xvfb-run's own clean-up replaced, or whose virtual display another run took, is run again (up to
    /// <see cref="Attempts"/> runs in all), since the program's own answer was lost or it never got to play.</summary>
    public static (int Code, string Output, string Errors) Run(TimeSpan limit, params string[] args)
    {
        var run = RunOnce(limit, args);
        for (int attempt = 1; attempt < Attempts && Lost(run); attempt++) run = RunOnce(limit, args);
        return run;
    }

    /// <summary>Runs of one window test at most, when xvfb-run loses their answer: it has been seen twice in a row.</summary>
    const int Attempts = 4;

    static bool Lost((int Code, string Output, string Errors) run) =>
        (run.Code == 5 && run.Errors.Contains(XvfbCleanupFailure, StringComparison.Ordinal))
        || (run.Code == 3 && run.Errors.Contains(DisplayRefused, StringComparison.Ordinal));

    static (int Code, string Output, string Errors) RunOnce(TimeSpan limit, string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Bulwark.dll");
        if (!File.Exists(program)) throw new FileNotFoundException("the program was not built next to the tests", program);
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        ProcessStartInfo start;
        if (FindOnPath("xvfb-run") is { } xvfb)
        {
            // xvfb-run -a takes the first free display from the number it starts at: runs started together from the
            // same number can pick the same one. Each run here starts from a number of its own, away from the 99 that
            // a plain xvfb-run -a starts at.
            int first = 200 + Interlocked.Increment(ref runs) % 600;
            start = new ProcessStartInfo(xvfb);
            foreach (var a in new[] { "-a", "-n", first.ToString(CultureInfo.InvariantCulture), "-s", XvfbScreen, dotnet, program })
                start.ArgumentList.Add(a);
        }
        else
        {
            start = new ProcessStartInfo(dotnet);
            start.ArgumentList.Add(program);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {limit.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
