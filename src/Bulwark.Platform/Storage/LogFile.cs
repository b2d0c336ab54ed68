using System.Globalization;
using System.Text;

namespace Bulwark.Platform.Storage;

/// <summary>
/// The log file (<c>bulwark.log</c> in the data folder): each line starts with its UTC time; a header line opens each
/// start of the game. When the file passes <see cref="SizeCap"/> it becomes <c>bulwark.log.1</c> (replacing the one
/// before) and a new file is begun, so the log never holds more than twice the cap.
/// </summary>
public sealed class LogFile : TextWriter
{
    /// <summary>The default size cap: 1 MiB.</summary>
    public const long DefaultSizeCap = 1 << 20;

    readonly string path;
    readonly Func<DateTime> clock;
    FileStream? stream;
    readonly StringBuilder pending = new();

    /// <summary>Opens (or begins) the log file at <paramref name="filePath"/>; the clock defaults to the UTC time.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public LogFile(string filePath, long sizeCap = DefaultSizeCap, Func<DateTime>? clock = null)
    {
        path = filePath;
        SizeCap = sizeCap;
        this.clock = clock ?? UtcNow;
        Open();
        if (stream!.Length >= SizeCap) Rotate();
    }

    /// <summary>The file's path.</summary>
    public string FilePath => path;

    /// <summary>The rotated file: the log before the last rotation.</summary>
    public string RotatedPath => path + ".1";

    /// <summary>The size in bytes past which the file is rotated.</summary>
    public long SizeCap { get; }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>Writes a header line, set off by a rule, that opens a start of the game.</summary>
    public void WriteHeader(string text) => WriteLine("==== " + text);

    public override void Write(char value)
    {
        if (value == '\n') WriteLine(pending.ToString());
        else if (value != '\r') pending.Append(value);
    }

    public override void Write(string? value)
    {
        foreach (var ch in value ?? "") Write(ch);
    }

    public override void WriteLine(string? value)
    {
        if (pending.Length > 0)
        {
            value = pending.ToString() + value;
            pending.Clear();
        }
        if (stream == null) return;
        var time = clock().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        // Each line of a text that spans several (a stack trace) carries the time, so the file reads line by line.
        var text = new StringBuilder();
        foreach (var line in (value ?? "").Split('\n')) text.Append(time).Append(' ').Append(line.TrimEnd('\r')).Append('\n');
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        try
        {
            stream.Write(bytes);
            stream.Flush();
            if (stream.Length >= SizeCap) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not stop the game: the lines still reach standard error and the memory log.
        }
    }

    public override void Flush() => stream?.Flush();

    void Open() => stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    void Rotate()
    {
        stream?.Dispose();
        stream = null;
        try
        {
            File.Move(path, RotatedPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not rotated: the file is begun again instead, so it stays under the cap.
            File.WriteAllBytes(path, []);
        }
        Open();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            stream?.Dispose();
            stream = null;
        }
        base.Dispose(disposing);
    }

#pragma warning disable RS0030 // log lines are stamped with the real time; nothing in a run reads it back
    static DateTime UtcNow() => DateTime.UtcNow;
#pragma warning restore RS0030
}
