/*
 * Checks how the program refuses to start: mistaken options, unusable data folders, output paths
 * and replays, and displays that do not answer. Command-line cases go through Run, which fills in
 * the temporary folder and captures both streams. Display cases call DisplayCheck.Problem with a
 * made-up environment, and some also replace the probe, so that they do not depend on the
 * machine's own display. DisplayCheck keeps its connection in static state, which the connection
 * test must release before and after its checks.
 */
namespace Bulwark.Desktop.Tests;

/// <summary>Every reason a run cannot start gives one line on standard error and a non-zero exit code.</summary>
public sealed class StartupErrorTests : IDisposable
{
    /// <summary>
    /// The folder is created at once, so Dispose can delete it without asking whether it exists.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("bulwark-startup-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Attribute arguments must be constants, so rows write {dir} and the real path is put in
        // here. No option is added, which lets a row end in one that lacks its value.
        int code = CommandLine.Invoke(args.Select(a => a.Replace("{dir}", dir)).ToArray(), o => HeadlessRun.Run(o, output, errors), errors, output);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// 99999999999 is made of digits only but exceeds the int limit of 2147483647, and it must get
    /// the same message as 'x'.
    /// </summary>
    [Theory]
    [InlineData("--frames expects N, a whole number (got 'x')", "--headless", "--frames", "x")]
    [InlineData("--frames expects N, a whole number (got '99999999999')", "--headless", "--frames", "99999999999")]
    [InlineData("--level expects N, a whole number (got '2.5')", "--headless", "--level", "2.5")]
    [InlineData("--width expects W, a whole number (got 'wide')", "--width", "wide")]
    [InlineData("--frames needs a value: --frames N", "--headless", "--frames")]
    [InlineData("--scene needs a value: --scene NAME", "--headless", "--scene")]
    [InlineData("-headless is not an option: long options start with two dashes (--headless)", "-headless")]
    [InlineData("-frames is not an option: long options start with two dashes (--frames)", "--headless", "-frames", "3")]
    [InlineData("--fast is not an option", "--headless", "--fast")]
    [InlineData("'now' is not an option nor the value of one", "--headless", "now")]
    [InlineData("--level is a level number, 1 or more (got 0)", "--headless", "--level", "0")]
    [InlineData("--at-frame goes with --screenshot FILE", "--at-frame", "3")]
    public void AUsageMistake_IsOneLineNamingTheOption_WithAHintToHelp_AndExitsTwo(string expected, params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        // The whole error text is compared, so a second line or a stack trace would fail the test.
        Assert.Equal($"bulwark: {expected} (see bulwark --help)", errors.TrimEnd());
        Assert.Equal("", output);
        Assert.DoesNotContain("System.", errors);
    }

    [Fact]
    public void Help_IsStillThere_AndExitsZero()
    {
        var (code, output, errors) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--check-content", output);
        Assert.Equal("", errors);
    }

    /// <summary>
    /// Exit code 3 goes with a data folder or log file that cannot be used, 2 with a bad --record
    /// path or replay.
    /// </summary>
    [Theory]
    [InlineData("--data-dir {dir}/file/sub", 3, "the data folder {dir}/file/sub cannot be made: {dir}/file is not a folder")]
    [InlineData("--data-dir /dev/null", 3, "the data folder /dev/null is not a folder")]
    [InlineData("--data-dir {dir}/logdir", 3, "the log file {dir}/logdir/bulwark.log is not a regular file")]
    [InlineData("--record {dir}/missing/out.json", 2, "--record cannot write {dir}/missing/out.json: there is no folder {dir}/missing")]
    [InlineData("--record {dir}", 2, "--record cannot write {dir}: it is a folder")]
    [InlineData("--replay {dir}/trailing.json", 2, "{dir}/trailing.json:2:1: there is more after the closing brace")]
    [InlineData("--replay {dir}/twice.json", 2, "{dir}/twice.json:1:44: there is more after the closing brace")]
    public void ARunThatCannotStart_SaysWhyInOneLine_BeforeAnythingRuns(string option, int exitCode, string expected)
    {
        File.WriteAllText(Path.Combine(dir, "file"), "");
        // A folder sitting where the log file belongs is what makes the logdir row fail.
        Directory.CreateDirectory(Path.Combine(dir, "logdir", "bulwark.log"));
        File.WriteAllText(Path.Combine(dir, "trailing.json"), "{ \"version\": 1, \"frames\": [ { \"n\": 3 } ] }\n{ \"more\": 1 }");
        // The stray bracket is the 44th character of the line, just as the twice.json row expects.
        File.WriteAllText(Path.Combine(dir, "twice.json"), "{ \"version\": 1, \"frames\": [ { \"n\": 3 } ] } ]");
        var args = new List<string> { "--headless", "--frames", "3", "--scene", "Showcase" };
        // The split comes before Run replaces {dir}, so a temporary path containing a space still
        // stays one argument.
        args.AddRange(option.Split(' '));
        // Rows about other options get a usable data folder, so that only the option under test
        // can stop the run.
        if (!option.StartsWith("--data-dir", StringComparison.Ordinal)) args.AddRange(["--data-dir", Path.Combine(dir, "data")]);

        var (code, output, errors) = Run([.. args]);
        Assert.Equal(exitCode, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Contains(expected.Replace("{dir}", dir), line);
        Assert.False(File.Exists(Path.Combine(dir, "missing", "out.json")));
    }

    /// <summary>
    /// Wayland's reason comes before X11's when both are named. The middle row names no X11
    /// display, so an answer for DISPLAY alone must not help it.
    /// </summary>
    [Theory]
    [InlineData(":97", null, "DISPLAY=:97: gone")]
    [InlineData(null, "wayland-7", "WAYLAND_DISPLAY=wayland-7: gone")]
    [InlineData(":97", "wayland-7", "WAYLAND_DISPLAY=wayland-7: gone; DISPLAY=:97: gone")]
    public void ADisplayThatIsNamedButNotThere_IsRefusedBeforeTheWindowLibrary(string? x11, string? wayland, string reasons)
    {
        string? Env(string name) => name switch { "DISPLAY" => x11, "WAYLAND_DISPLAY" => wayland, "XDG_RUNTIME_DIR" => "/run/user/1000", _ => null };
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal($"the display cannot be reached ({reasons}); run with --headless, or under xvfb-run", DisplayCheck.Problem(Env, (_, _) => "gone"));
        Assert.Null(DisplayCheck.Problem(Env, (_, _) => null));
        // One display that answers is enough.
        Assert.Equal(x11 != null, DisplayCheck.Problem(Env, (variable, _) => variable == "DISPLAY" ? null : "gone") == null);
    }

    [Fact]
    public void TheProbe_FindsNoServerAtADisplayNumberNobodyUses_AndNamesTheSocket()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Takes the first number from 900 to 949 without a socket file; First throws if all of
        // them are taken.
        int free = Enumerable.Range(900, 50).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var problem = DisplayCheck.Problem(name => name == "DISPLAY" ? $":{free}" : null);
        Assert.Contains($"there is no display server socket /tmp/.X11-unix/X{free}", problem);
        Assert.Contains("not a display name", DisplayCheck.Problem(name => name == "DISPLAY" ? "nonsense" : null));
    }

    [Fact]
    public void TheCheck_HoldsItsOneXlibConnectionToADisplayThatAnswers_UntilTheWindowLetsGo()
    {
        if (!OperatingSystem.IsLinux()) return;
        // An earlier check in this process may have left a connection open, so the test starts by
        // dropping it.
        DisplayCheck.LetGo();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        string? Env(string name) => name == "DISPLAY" ? display : null;
        // The expected value depends on the machine: a connection can be held only if the display
        // answers and the Xlib library loads. Without either, the assertions below expect none.
        bool opens = DisplayCheck.Problem(Env) == null && System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _);
        Assert.Equal(opens, DisplayCheck.HoldsConnection);
        // A second check keeps one connection, and a display that is not there leaves none.
        Assert.Equal(opens, DisplayCheck.Problem(Env) == null);
        Assert.Equal(opens, DisplayCheck.HoldsConnection);
        DisplayCheck.LetGo();
        Assert.False(DisplayCheck.HoldsConnection);
        int free = Enumerable.Range(900, 50).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        // The connection was released just above, so one found after this failed check could only
        // have come from the check itself.
        Assert.NotNull(DisplayCheck.Problem(name => name == "DISPLAY" ? $":{free}" : null));
        Assert.False(DisplayCheck.HoldsConnection);
    }

    /// <summary>
    /// The last colon separates host from number, since a bracketed IPv6 host has colons of its
    /// own. A screen suffix is dropped: localhost:10.0 gives 10.
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData("unix:1", "unix", 1)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("[::1]:3", "[::1]", 3)]
    public void X11DisplayNames_AreSplitIntoHostAndNumber(string display, string host, int number)
    {
        Assert.True(DisplayCheck.TryParseX11(display, out var h, out var n));
        Assert.Equal((host, number), (h, n));
    }
}
