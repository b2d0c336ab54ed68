using System.Globalization;
using System.Text.Json;

namespace Bulwark.Platform.Storage;

/// <summary>
/// The persistent store of named 32-bit integers, kept as one JSON object in <c>preferences.json</c>. Reads see every
/// write at once; the file is written on <see cref="Flush"/> (the engine also flushes at scene loads and on quit):
/// to a temporary file, flushed to disk, then renamed over the old one, whose previous content stays as
/// <c>preferences.json.bak</c>. A file that cannot be read is moved aside, the defaults are used and a warning is logged.
/// </summary>
public sealed class Preferences
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> overrides = new(StringComparer.Ordinal);
    readonly string? path;
    readonly Log log;
    bool dirty;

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

    /// <summary>Forgets a key.</summary>
    public void DeleteKey(string key)
    {
        overrides.Remove(key);
        if (values.Remove(key)) dirty = true;
    }

    /// <summary>
    /// Makes reads of <paramref name="key"/> see <paramref name="value"/> without storing it, until the game writes the
    /// key (the program's <c>--level</c> plays as if the stored level were N).
    /// </summary>
    public void Override(string key, int value) => overrides[key] = value;

    /// <summary>Every stored key and value, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Writes the store to disk if anything changed. Failures are logged, never thrown to the game.</summary>
    public void Flush()
    {
        if (path == null || !dirty) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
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
            if (File.Exists(path)) File.Copy(path, path + ".bak", overwrite: true);
            File.Move(temp, path, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[PREFERENCES] could not save {path}: {e.Message}");
        }
    }

    void Load()
    {
        if (path == null || !File.Exists(path)) return;
        string? problem;
        try
        {
            problem = Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;
        values.Clear();
#pragma warning disable RS0030 // the set-aside file is named after the real time; nothing in a run reads it back
        var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
#pragma warning restore RS0030
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Warning($"[PREFERENCES] {path} could not be read ({problem}); it was moved to {aside} and the defaults are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[PREFERENCES] {path} could not be read ({problem}) nor moved aside ({e.Message}); the defaults are used");
        }
    }

    string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    return $"the value of \"{p.Name}\" is not a 32-bit integer";
                read[p.Name] = v;
            }
            foreach (var (k, v) in read) values[k] = v;
            return null;
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {e.Message}";
        }
    }
}
