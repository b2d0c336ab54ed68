using System.Globalization;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Storage;

namespace Bulwark.Desktop;

/// <summary>
/// What the program does with an error that escapes the frame loop: a crash report in the data folder, the error with
/// its stack in the log file, one line on standard error saying where the report is, and a non-zero exit.
/// </summary>
internal static class Crash
{
    /// <summary>The exit code of a run that stopped on an error (the usual code of an internal software error).</summary>
    public const int ExitCode = 70;

    /// <summary>Reports <paramref name="error"/> and gives the exit code.</summary>
    public static int Report(Exception error, Engine? engine, string dataFolder, string renderer, TextWriter errors)
    {
        var facts = new List<(string, string)>
        {
            ("version", ProgramInfo.Version),
            ("system", ProgramInfo.System),
            ("renderer", renderer),
            ("scene", engine is { Scenes.Active.Name: { Length: > 0 } name } ? name : "none"),
            ("frame", engine?.Time.FrameCount.ToString(CultureInfo.InvariantCulture) ?? "none"),
            ("data folder", dataFolder),
        };
        var summary = $"{error.GetType().Name}: {FirstLine(error.Message)}";
        engine?.LogFile?.WriteLine($"error: [CRASH] the game stopped on an error: {error}");
        try
        {
            var path = CrashReport.Write(dataFolder, error, facts);
            engine?.LogFile?.WriteLine($"error: [CRASH] the crash report is {path}");
            errors.WriteLine($"bulwark: the game stopped on an error ({summary}); the crash report is {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"bulwark: the game stopped on an error ({summary}); its crash report could not be written in {dataFolder} ({e.Message})");
        }
        return ExitCode;
    }

    static string FirstLine(string text)
    {
        int newline = text.IndexOf('\n', StringComparison.Ordinal);
        return newline < 0 ? text : text[..newline].TrimEnd('\r');
    }
}
