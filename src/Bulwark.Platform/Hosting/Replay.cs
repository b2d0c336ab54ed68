using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Bulwark.Platform.Devices;

namespace Bulwark.Platform.Hosting;

/// <summary>A replay file could not be read; the message names the file, the line and the reason.</summary>
public sealed class ReplayFormatException(string file, int line, string reason)
    : Exception($"{file}:{line}: {reason}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public string Reason { get; } = reason;
}

/// <summary>
/// Recorded input that drives the game frame by frame, so that a run repeats exactly: a fixed frame time, the screen
/// size, the seed of the shared random source, optionally the level to play as, and entries each held for n frames.
/// </summary>
/// <remarks>
/// <code>
/// { "version": 1, "frameTime": 0.016666668, "screen": [540, 960], "seed": 7, "level": 2,
///   "frames": [ { "n": 30 }, { "n": 1, "keys": ["R"] }, { "n": 90, "touch": [270, 300], "move": [0, 6] },
///               { "n": 60, "axes": { "Horizontal": 1 } } ] }
/// </code>
/// <c>touch</c> puts touch 0 down at that pixel position (origin bottom-left, y up) in the entry's first frame and
/// <c>move</c> moves it by that delta in every frame of the entry (the touch's per-frame delta); consecutive entries
/// with a touch keep it down. <c>keys</c> are pressed in the entry's first frame only; <c>axes</c> hold for the whole entry.
/// </remarks>
public sealed class Replay
{
    public const int CurrentVersion = 1;

    public float FrameTime { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public int? Seed { get; init; }

    public int? Level { get; init; }

    public List<InputEntry> Frames { get; init; } = [];

    /// <summary>Total frames of all entries.</summary>
    public long TotalFrames => Frames.Sum(f => (long)f.Frames);

    /// <summary>A fresh input source that plays the entries from the start.</summary>
    public ScriptedInput CreateInput()
    {
        var input = new ScriptedInput();
        foreach (var f in Frames) input.Add(f);
        return input;
    }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayFormatException">The file is missing, not JSON, or not a replay; the message says where and why.</exception>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException(path, 0, $"cannot be read: {e.Message}");
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads a replay from its JSON text; <paramref name="file"/> names it in errors.</summary>
    public static Replay Parse(byte[] json, string file) => new ReplayParser(json, file).Read();

    /// <summary>Writes the replay in its file form, one entry a line.</summary>
    public string ToJson()
    {
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{ \"version\": ").Append(CurrentVersion)
          .Append(", \"frameTime\": ").Append(F(FrameTime))
          .Append(", \"screen\": [").Append(ScreenWidth).Append(", ").Append(ScreenHeight).Append(']');
        if (Seed is { } seed) sb.Append(", \"seed\": ").Append(seed);
        if (Level is { } level) sb.Append(", \"level\": ").Append(level);
        sb.Append(",\n  \"frames\": [");
        for (int i = 0; i < Frames.Count; i++)
        {
            var e = Frames[i];
            sb.Append(i == 0 ? "\n    " : ",\n    ").Append("{ \"n\": ").Append(e.Frames);
            if (e.Keys.Count > 0) sb.Append(", \"keys\": [").Append(string.Join(", ", e.Keys.Select(k => $"\"{k}\""))).Append(']');
            if (e.Touch is { } t) sb.Append(", \"touch\": [").Append(F(t.X)).Append(", ").Append(F(t.Y)).Append(']');
            if (e.Move is { } m && m != Vector2.Zero) sb.Append(", \"move\": [").Append(F(m.X)).Append(", ").Append(F(m.Y)).Append(']');
            if (e.Horizontal != null || e.Vertical != null)
            {
                var axes = new List<string>();
                if (e.Horizontal is { } h) axes.Add($"\"{InputState.Horizontal}\": {F(h)}");
                if (e.Vertical is { } v) axes.Add($"\"{InputState.Vertical}\": {F(v)}");
                sb.Append(", \"axes\": { ").Append(string.Join(", ", axes)).Append(" }");
            }
            sb.Append(" }");
        }
        sb.Append(" ] }\n");
        return sb.ToString();
    }

    /// <summary>Writes the replay to a file.</summary>
    public void Save(string path) => System.IO.File.WriteAllText(path, ToJson());

    /// <summary>A light reader over the JSON tokens that knows the line of each one.</summary>
    ref struct ReplayParser(byte[] json, string file)
    {
        readonly byte[] json = json;
        readonly string file = file;
        Utf8JsonReader reader;

        readonly int Line => LineAt(reader.TokenStartIndex);

        readonly int LineAt(long index)
        {
            long end = Math.Min(index, json.Length);
            int line = 1;
            for (long i = 0; i < end; i++)
                if (json[i] == (byte)'\n') line++;
            return line;
        }

        ReplayFormatException Fail(string reason) => new(file, Line, reason);

        public Replay Read()
        {
            try
            {
                reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw Fail("a replay is one JSON object");
                int? version = null;
                float frameTime = 1f / 60f;
                int width = 540, height = 960;
                int? seed = null, level = null;
                List<InputEntry>? frames = null;
                while (Next() != JsonTokenType.EndObject)
                {
                    var name = reader.GetString()!;
                    Next();
                    switch (name)
                    {
                        case "version": version = Int(name); break;
                        case "frameTime":
                            frameTime = Float(name);
                            if (!(frameTime > 0f && frameTime <= 1f)) throw Fail($"\"frameTime\" must be more than 0 and at most 1 second, not {frameTime}");
                            break;
                        case "screen":
                            var size = Pair(name);
                            width = (int)size.X;
                            height = (int)size.Y;
                            if (width <= 0 || height <= 0 || width != size.X || height != size.Y) throw Fail("\"screen\" must be two positive whole numbers of pixels");
                            break;
                        case "seed": seed = Int(name); break;
                        case "level":
                            level = Int(name);
                            if (level < 1) throw Fail($"\"level\" must be 1 or more, not {level}");
                            break;
                        case "frames": frames = Frames(); break;
                        default: throw Fail($"unknown field \"{name}\"");
                    }
                }
                if (version == null) throw Fail("the replay has no \"version\"");
                if (version != CurrentVersion) throw Fail($"version {version} is not supported (this game reads version {CurrentVersion})");
                if (frames == null) throw Fail("the replay has no \"frames\"");
                // A second replay pasted after the first, or a stray bracket, is a damaged file, not one to half-play.
                long end = reader.BytesConsumed;
                bool more;
                try
                {
                    more = reader.Read();
                }
                catch (JsonException)
                {
                    more = true;
                }
                if (more)
                {
                    while (end < json.Length && json[end] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') end++;
                    throw new ReplayFormatException(file, LineAt(end), "there is more after the replay's closing brace");
                }
                return new Replay { FrameTime = frameTime, ScreenWidth = width, ScreenHeight = height, Seed = seed, Level = level, Frames = frames };
            }
            catch (JsonException e)
            {
                throw new ReplayFormatException(file, (int)(e.LineNumber ?? 0) + 1, "malformed JSON: " + e.Message);
            }
        }

        JsonTokenType Next()
        {
            if (!reader.Read()) throw Fail("the file ends too early");
            return reader.TokenType;
        }

        int Int(string name)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v)) throw Fail($"\"{name}\" must be a whole number");
            return v;
        }

        float Float(string name)
        {
            if (reader.TokenType != JsonTokenType.Number) throw Fail($"\"{name}\" must be a number");
            var v = reader.GetSingle();
            if (!float.IsFinite(v)) throw Fail($"\"{name}\" must be a finite number");
            return v;
        }

        Vector2 Pair(string name)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw Fail($"\"{name}\" must be an array of two numbers");
            Next();
            var x = Float(name);
            Next();
            var y = Float(name);
            if (Next() != JsonTokenType.EndArray) throw Fail($"\"{name}\" must be an array of two numbers");
            return new Vector2(x, y);
        }

        List<InputEntry> Frames()
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw Fail("\"frames\" must be an array of entries");
            var list = new List<InputEntry>();
            while (Next() != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject) throw Fail("each entry of \"frames\" must be an object");
                list.Add(Entry());
            }
            return list;
        }

        InputEntry Entry()
        {
            int? n = null;
            Vector2? touch = null, move = null;
            var keys = new List<Key>();
            float? horizontal = null, vertical = null;
            while (Next() != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                Next();
                switch (name)
                {
                    case "n":
                        n = Int(name);
                        if (n < 1) throw Fail($"\"n\" must be 1 or more, not {n}");
                        break;
                    case "touch": touch = Pair(name); break;
                    case "move": move = Pair(name); break;
                    case "keys":
                        if (reader.TokenType != JsonTokenType.StartArray) throw Fail("\"keys\" must be an array of key names");
                        while (Next() != JsonTokenType.EndArray)
                        {
                            if (reader.TokenType != JsonTokenType.String) throw Fail("\"keys\" must be an array of key names");
                            var keyName = reader.GetString()!;
                            if (!Enum.TryParse<Key>(keyName, ignoreCase: false, out var key) || key == Key.None || int.TryParse(keyName, out _))
                                throw Fail($"unknown key \"{keyName}\"");
                            keys.Add(key);
                        }
                        break;
                    case "axes":
                        if (reader.TokenType != JsonTokenType.StartObject) throw Fail("\"axes\" must be an object of axis names and values");
                        while (Next() != JsonTokenType.EndObject)
                        {
                            var axis = reader.GetString()!;
                            Next();
                            var value = Float(axis);
                            if (value is < -1f or > 1f) throw Fail($"axis \"{axis}\" must be from -1 to 1, not {value}");
                            if (axis == InputState.Horizontal) horizontal = value;
                            else if (axis == InputState.Vertical) vertical = value;
                            else throw Fail($"unknown axis \"{axis}\" (there are \"{InputState.Horizontal}\" and \"{InputState.Vertical}\")");
                        }
                        break;
                    default: throw Fail($"unknown field \"{name}\" in an entry");
                }
            }
            if (n == null) throw Fail("an entry has no \"n\" (its number of frames)");
            if (move != null && touch == null) throw Fail("an entry has \"move\" without \"touch\"");
            return new InputEntry(n.Value) { Touch = touch, Move = move, Keys = keys, Horizontal = horizontal, Vertical = vertical };
        }
    }
}
