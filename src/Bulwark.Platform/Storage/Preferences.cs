using System.Globalization;
using System.Text.Json;

namespace Bulwark.Platform.Storage;

/// <summary>
/// The persistent store of named 32-bit integers, kept as one JSON object in <c>preferences.json</c>. Reads see every
/// write at once; the file is written on <see cref="Flush"/> (the engine also flushes at scene loads and on quit):
/// to a temporary file, flushed to disk, then renamed over the old one, whose previous content stays as
/// <c>preferences.json.bak</c>. A file that cannot be read is moved aside (every such copy is kept) and the backup is
/// read instead; only when the backup cannot be read either are the defaults used. Each case logs one warning. A path
/// that is not a regular file (a folder, a FIFO, a device) is never opened nor replaced: the backup stands in for it.
/// </summary>
public sealed class Preferences
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> overrides = new(StringComparer.Ordinal);
    readonly string? path;
    readonly Log log;
    bool dirty;
    // The file on disk is one this store read or wrote whole, so it may become the backup.
    bool fileIsWhole;
    bool refusedWarned;
    bool backupWarned;

    /// <summary>A store kept in memory only.</summary>
    public Preferences(Log log)
    {
        this.log = log;
    }

    /// <summary>A store backed by <paramref name="filePath"/>, read now.</summary>
    public Preferences(string filePath, Log log)
    {
        path = filePath;
        this.log = log;
        Load();
    }

    /// <summary>The backing file, or null for a store in memory.</summary>
    public string? FilePath => path;

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key was never set.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (overrides.TryGetValue(key, out var o)) return o;
        return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stores a value (written to disk at the next flush).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        overrides.Remove(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>True when the key has a stored value.</summary>
    public bool HasKey(string key) => overrides.ContainsKey(key) || values.ContainsKey(key);

    /// <summary>
    /// Makes reads of <paramref name="key"/> see <paramref name="value"/> without storing it, until the game writes the
    /// key (the program's <c>--level</c> plays as if the stored level were N).
    /// </summary>
    public void Override(string key, int value) => overrides[key] = value;

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();


    /// <summary>
    /// Writes the store to disk if anything changed: a temporary file, flushed to disk, renamed over the old file (whose
    /// content is first copied to the backup), then the folder is flushed. Failures are logged, never thrown to the game.
    /// </summary>
    public void Flush()
    {
        if (path == null || !dirty) return;
        var folder = Path.GetDirectoryName(path)!;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            // A folder, a FIFO or a device in the file's place is never replaced: the saves go to the backup, which is
            // what the next start reads when the file is not one.
            var target = path;
            if (FileSystemChecks.KindOf(path) is FileKind.Directory or FileKind.Other)
            {
                target = BackupPath;
                WarnOnce(ref refusedWarned, $"[PREFERENCES] {path} is not a regular file; the values are saved in {BackupPath} instead");
            }
            temp = target + ".tmp";
            if (FileSystemChecks.KindOf(temp) is FileKind.Directory or FileKind.Other)
                throw new IOException($"{temp} is in the way and is not a regular file");
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in Snapshot()) writer.WriteNumber(key, value);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            if (target == path) KeepBackup();
            File.Move(temp, target, overwrite: true);
            temp = null;
            if (target == path) fileIsWhole = true;
            FileSystemChecks.FlushFolder(folder);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[PREFERENCES] could not save {path}: {e.Message}");
            if (temp != null) TryDelete(temp);
        }
    }

    /// <summary>The backup file: the store's previous save.</summary>
    public string BackupPath => path + ".bak";

    /// <summary>
    /// Copies the file about to be replaced to the backup (through a temporary file, so a cut never leaves half a
    /// backup). Only a file this store read or wrote whole is copied, so damage never overwrites a good backup. A
    /// backup that cannot be written is reported once and does not stop the save.
    /// </summary>
    void KeepBackup()
    {
        if (!fileIsWhole || FileSystemChecks.KindOf(path!) != FileKind.Regular) return;
        var backupTemp = BackupPath + ".tmp";
        try
        {
            if (FileSystemChecks.KindOf(BackupPath) is FileKind.Directory or FileKind.Other)
                throw new IOException($"{BackupPath} is not a regular file");
            if (FileSystemChecks.KindOf(backupTemp) is FileKind.Directory or FileKind.Other)
                throw new IOException($"{backupTemp} is in the way and is not a regular file");
            File.Copy(path!, backupTemp, overwrite: true);
            File.Move(backupTemp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(backupTemp);
            WarnOnce(ref backupWarned, $"[PREFERENCES] could not keep the backup {BackupPath} ({e.Message}); the values are saved without one");
        }
    }

    void Load()
    {
        var (read, kind, problem) = Read(path!);
        if (read != null)
        {
            Take(read);
            fileIsWhole = true;
            return;
        }
        string? what = kind switch
        {
            FileKind.Missing => null,
            FileKind.Regular => MoveAside(path!, problem!),
            _ => $"{path} is not a regular file, so it was not opened",
        };

        // The backup holds the previous save: it comes before the defaults.
        var (backup, backupKind, backupProblem) = Read(BackupPath);
        if (backup != null)
        {
            Take(backup);
            log.Warning(what == null
                ? $"[PREFERENCES] {path} is missing; the values of its backup {BackupPath} are used"
                : $"[PREFERENCES] {what}; the values of its backup {BackupPath} are used");
            // Saved at the next flush, so the restored values are a file again.
            dirty = true;
            return;
        }
        string? backupWhat = backupKind switch
        {
            FileKind.Missing => null,
            FileKind.Regular => MoveAside(BackupPath, backupProblem!),
            _ => $"{BackupPath} is not a regular file, so it was not opened",
        };
        if (what == null && backupWhat == null) return;
        log.Warning($"[PREFERENCES] {string.Join("; ", new[] { what, backupWhat }.Where(w => w != null))}; the defaults are used");
    }

    void Take(Dictionary<string, int> read)
    {
        foreach (var (k, v) in read) values[k] = v;
    }

    /// <summary>The values of <paramref name="file"/>, or null with what is there and why it could not be read.</summary>
    static (Dictionary<string, int>? Values, FileKind Kind, string? Problem) Read(string file)
    {
        var kind = FileSystemChecks.KindOf(file);
        if (kind != FileKind.Regular) return (null, kind, null);
        try
        {
            var problem = Parse(File.ReadAllBytes(file), out var read);
            return (problem == null ? read : null, kind, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, kind, e.Message);
        }
    }

    /// <summary>
    /// Moves an unreadable file aside under a name of its own (the time, and a number when that name is taken), so every
    /// damaged copy is kept; says what was done.
    /// </summary>
    static string MoveAside(string file, string problem)
    {
#pragma warning disable RS0030 // the set-aside copy is named after the real time; nothing in a run reads it back
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        try
        {
            var aside = $"{file}.unreadable-{stamp}";
            for (int n = 2; FileSystemChecks.KindOf(aside) != FileKind.Missing; n++)
                aside = $"{file}.unreadable-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
            File.Move(file, aside, overwrite: false);
            return $"{file} could not be read ({problem}); it was moved to {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{file} could not be read ({problem}) nor moved aside ({e.Message})";
        }
    }

    void WarnOnce(ref bool warned, string text)
    {
        if (warned) return;
        warned = true;
        log.Warning(text);
    }

    static void TryDelete(string file)
    {
        try
        {
            if (FileSystemChecks.KindOf(file) == FileKind.Regular) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is overwritten by the next save.
        }
    }

    static string? Parse(byte[] bytes, out Dictionary<string, int> read)
    {
        read = new Dictionary<string, int>(StringComparer.Ordinal);
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems start a UTF-8 file with a byte-order mark.
        if (bytes.AsSpan().StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        // The reader checks the text of names and strings only when they are read, and then throws something else.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) return "it is not UTF-8 text";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    return $"the value of \"{p.Name}\" is not a 32-bit integer";
                read[p.Name] = v;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}";
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
}
