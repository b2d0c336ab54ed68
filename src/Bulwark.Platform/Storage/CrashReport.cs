using System.Globalization;
using System.Text;

namespace Bulwark.Platform.Storage;

/// <summary>
/// The report of an error that stopped the game: <c>crash-YYYYMMDD-HHMMSS.txt</c> in the data folder (the UTC time of
/// the crash; a number is added when two crash in one second), holding what the game knew (version, system, renderer,
/// scene, frame), the error's message and its whole stack.
/// </summary>
public static class CrashReport
{
    /// <summary>
    /// Writes the report of <paramref name="error"/> with <paramref name="facts"/> (name and value, in order) into
    /// <paramref name="folder"/>; returns its path.
    /// </summary>
    /// <exception cref="IOException">The report cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static string Write(string folder, Exception error, IEnumerable<(string Name, string Value)> facts, DateTime? utcTime = null)
    {
#pragma warning disable RS0030 // a crash report is named after the real time of the crash; nothing in a run reads it back
        var time = utcTime ?? DateTime.UtcNow;
#pragma warning restore RS0030
        var text = new StringBuilder();
        text.Append("Bulwark crash report, ").Append(time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (name, value) in facts) text.Append(name).Append(": ").Append(value).Append('\n');
        text.Append("error: ").Append(error.GetType().FullName).Append(": ").Append(error.Message).Append("\n\n");
        text.Append(error.ToString().Replace("\r\n", "\n", StringComparison.Ordinal)).Append('\n');

        Directory.CreateDirectory(folder);
        var stamp = time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? $"crash-{stamp}.txt" : string.Create(CultureInfo.InvariantCulture, $"crash-{stamp}-{n}.txt"));
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
                stream.Flush(flushToDisk: true);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 1000)
            {
                // Taken by a crash in the same second: the next number.
            }
        }
    }
}
