using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bulwark.Platform.Storage;

/// <summary>One analytics report: an event name, its fields in order, and the UTC time it was sent.</summary>
public sealed record AnalyticsReport(string Event, IReadOnlyList<KeyValuePair<string, object>> Fields, DateTime Utc)
{
    /// <summary>The value of a field, or null.</summary>
    public object? this[string name] => Fields.FirstOrDefault(f => f.Key == name).Value;

    /// <summary>The report as one JSON line: <c>{"event":…,fields…,"time":…}</c>.</summary>
    public string ToJsonLine()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", Event);
            foreach (var (key, value) in Fields)
            {
                switch (value)
                {
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f: w.WriteNumber(key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    // Any other value as text, the same under every culture and calendar.
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            // The Gregorian calendar whatever the player's culture: under th-TH the year would read 2569.
            w.WriteString("time", Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>Where analytics reports go.</summary>
public interface IAnalyticsSink
{
    void Send(AnalyticsReport report);
}

/// <summary>Keeps reports in memory, for tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    readonly List<AnalyticsReport> reports = [];

    public IReadOnlyList<AnalyticsReport> Reports => reports;

    public void Send(AnalyticsReport report) => reports.Add(report);
}

/// <summary>
/// Appends each report as one JSON line to a file (<c>analytics.jsonl</c> in the data folder). A report that cannot be
/// written is dropped, with one warning for the first; a folder, a FIFO or a device in the file's place is never opened.
/// </summary>
public sealed class JsonLinesAnalyticsSink(string path, Log log) : IAnalyticsSink
{
    bool warned;

    public string FilePath { get; } = path;

    public void Send(AnalyticsReport report)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Opening a FIFO to write waits for a reader that never comes, and the game would stop with it.
            if (FileSystemChecks.KindOf(FilePath) is FileKind.Directory or FileKind.Other)
                throw new IOException($"{FilePath} is not a regular file");
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A run cut off while it wrote leaves half a line: the next report starts a line of its own.
            bool torn = false;
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                torn = stream.ReadByte() != '\n';
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(Encoding.UTF8.GetBytes((torn ? "\n" : "") + report.ToJsonLine() + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warned) return;
            warned = true;
            log.Warning($"[ANALYTICS] could not write {FilePath}: {e.Message}; the reports that cannot be written are dropped");
        }
    }
}

/// <summary>The analytics service: the game's level-started and level-finished reports, passed to every sink.</summary>
public sealed class Analytics
{
    readonly List<IAnalyticsSink> sinks = [];

    /// <summary>Also sends every later report to <paramref name="sink"/>.</summary>
    public void AddSink(IAnalyticsSink sink) => sinks.Add(sink);

    /// <summary>Sends a report with the given fields, stamped with the current UTC time.</summary>
    public void Send(string eventName, params KeyValuePair<string, object>[] fields)
    {
#pragma warning disable RS0030 // reports are stamped with the real time; nothing in a run reads it back
        var report = new AnalyticsReport(eventName, fields, DateTime.UtcNow);
#pragma warning restore RS0030
        foreach (var s in sinks) s.Send(report);
    }

    /// <summary>A level-started report; the level number travels as text.</summary>
    public void LevelStarted(string level) => Send("level_started", new KeyValuePair<string, object>("level", level));

    /// <summary>A level-finished report: completed flag, score and level number as text.</summary>
    public void LevelFinished(bool completed, int score, string level)
        => Send("level_finished", new KeyValuePair<string, object>("completed", completed), new KeyValuePair<string, object>("score", score), new KeyValuePair<string, object>("level", level));
}
