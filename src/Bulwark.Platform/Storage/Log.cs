namespace Bulwark.Platform.Storage;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of log output.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Plain-text log output. Lines go to every attached writer (standard error and the log file in the program) and the
/// most recent ones are kept in memory, where tests read them.
/// </summary>
public sealed class Log
{
    readonly List<LogLine> lines = [];
    readonly List<TextWriter> writers = [];

    /// <summary>How many recent lines stay in memory. Default 10,000.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>The recent lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>Writes every later line to <paramref name="writer"/> too.</summary>
    public void AddWriter(TextWriter writer) => writers.Add(writer);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>True when a kept line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment) => lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Forgets the kept lines.</summary>
    public void Clear() => lines.Clear();

    public void Write(LogLevel level, string text)
    {
        if (lines.Count >= Capacity) lines.RemoveRange(0, Math.Max(1, Capacity / 10));
        lines.Add(new LogLine(level, text));
        if (writers.Count == 0) return;
        var formatted = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        foreach (var w in writers)
        {
            w.WriteLine(formatted);
            w.Flush();
        }
    }
}
