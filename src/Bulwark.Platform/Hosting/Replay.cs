using System.Globalization;
using System.Numerics;
using System.Text;
using Bulwark.Platform.Content;
using Bulwark.Platform.Devices;

namespace Bulwark.Platform.Hosting;

/// <summary>
/// A replay file could not be read; the message is "FILE:LINE:COLUMN: reason", or "FILE: reason" when no place in the
/// file can be named (it cannot be read, or it is empty).
/// </summary>
public sealed class ReplayFormatException(string file, int line, int column, string reason)
    : Exception(line > 0 ? $"{file}:{line}:{column}: {reason}" : $"{file}: {reason}")
{
    public string File { get; } = file;

    /// <summary>1-based line of the place, 0 when there is none.</summary>
    public int Line { get; } = line;

    /// <summary>1-based column (in characters) of the place, 0 when there is none.</summary>
    public int Column { get; } = column;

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
/// with a touch keep it down. <c>keys</c> (keys and gamepad buttons, such as <c>"Space"</c> or <c>"GamepadA"</c>) are
/// pressed in the entry's first frame only; <c>axes</c> and <c>stick</c> (the gamepad's left stick, x and y) hold for
/// the whole entry.
/// </remarks>
public sealed class Replay
{
    public const int CurrentVersion = 1;

    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The shortest frame time a replay may give, in seconds.</summary>
    public const float MinFrameTime = 0.001f;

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
            throw new ReplayFormatException(path, 0, 0, $"cannot be read: {e.Message}");
        }
        return Parse(bytes, path);
    }

    /// <summary>Reads a replay from its JSON text; <paramref name="file"/> names it in errors.</summary>
    public static Replay Parse(byte[] json, string file) => new ReplayParser(json, file).Read();

    /// <summary>Writes the replay in its file form, one entry a line.</summary>
    public string ToJson()
    {
        // Numbers are written the same under every culture (some write a minus sign JSON does not know).
        static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        static string I(long v) => v.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append("{ \"version\": ").Append(I(CurrentVersion))
          .Append(", \"frameTime\": ").Append(F(FrameTime))
          .Append(", \"screen\": [").Append(I(ScreenWidth)).Append(", ").Append(I(ScreenHeight)).Append(']');
        if (Seed is { } seed) sb.Append(", \"seed\": ").Append(I(seed));
        if (Level is { } level) sb.Append(", \"level\": ").Append(I(level));
        sb.Append(",\n  \"frames\": [");
        for (int i = 0; i < Frames.Count; i++)
        {
            var e = Frames[i];
            sb.Append(i == 0 ? "\n    " : ",\n    ").Append("{ \"n\": ").Append(I(e.Frames));
            if (e.Keys.Count > 0) sb.Append(", \"keys\": [").Append(string.Join(", ", e.Keys.Select(k => $"\"{k}\""))).Append(']');
            if (e.Touch is { } t) sb.Append(", \"touch\": [").Append(F(t.X)).Append(", ").Append(F(t.Y)).Append(']');
            if (e.Move is { } m && m != Vector2.Zero) sb.Append(", \"move\": [").Append(F(m.X)).Append(", ").Append(F(m.Y)).Append(']');
            if (e.Stick is { } lean) sb.Append(", \"stick\": [").Append(F(lean.X)).Append(", ").Append(F(lean.Y)).Append(']');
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

    /// <summary>Reads the replay's fields from the file's JSON tree, each error at the value it is about.</summary>
    sealed class ReplayParser(byte[] json, string file)
    {
        ReplayFormatException Fail(JsonNode at, string reason) => new(file, at.Line, at.Column, reason);

        ReplayFormatException Fail(JsonMember at, string reason) => new(file, at.Line, at.Column, reason);

        public Replay Read()
        {
            JsonNode root;
            try
            {
                root = JsonTreeReader.Parse(file, json);
            }
            catch (ContentException e)
            {
                var p = e.Problem;
                throw new ReplayFormatException(file, p.Line, p.Column, p.Message);
            }
            if (!root.IsObject) throw Fail(root, "a replay is one JSON object");
            int? version = null;
            float frameTime = 1f / 60f;
            int width = 540, height = 960;
            int? seed = null, level = null;
            List<InputEntry>? frames = null;
            foreach (var member in root.Members)
            {
                var (name, value) = (member.Name, member.Value);
                switch (name)
                {
                    case "version": version = Int(value, name); break;
                    case "frameTime":
                        frameTime = Float(value, name);
                        // Below a millisecond a frame moves the game by nothing that can be seen or tested: such a
                        // replay would play for ever without getting anywhere.
                        if (!(frameTime >= MinFrameTime && frameTime <= 1f)) throw Fail(value, $"\"frameTime\" must be from 0.001 to 1 second, not {frameTime.ToString("R", CultureInfo.InvariantCulture)}");
                        break;
                    case "screen":
                        var size = Pair(value, name);
                        width = (int)size.X;
                        height = (int)size.Y;
                        if (width <= 0 || height <= 0 || width != size.X || height != size.Y) throw Fail(value, "\"screen\" must be two positive whole numbers of pixels");
                        break;
                    case "seed": seed = Int(value, name); break;
                    case "level":
                        level = Int(value, name);
                        if (level < 1) throw Fail(value, $"\"level\" must be 1 or more, not {level}");
                        break;
                    case "frames": frames = Frames(value); break;
                    default: throw Fail(member, $"unknown field \"{name}\"");
                }
            }
            if (version == null) throw Fail(root, "the replay has no \"version\"");
            if (version != CurrentVersion) throw Fail(root.Get("version")!, $"version {version} is not supported (this game reads version {CurrentVersion})");
            if (frames == null) throw Fail(root, "the replay has no \"frames\"");
            return new Replay { FrameTime = frameTime, ScreenWidth = width, ScreenHeight = height, Seed = seed, Level = level, Frames = frames };
        }

        int Int(JsonNode node, string name)
        {
            if (node.Kind != JsonKind.Number || !int.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                throw Fail(node, $"\"{name}\" must be a whole number");
            return v;
        }

        float Float(JsonNode node, string name)
        {
            if (node.Kind != JsonKind.Number) throw Fail(node, $"\"{name}\" must be a number");
            var v = float.Parse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!float.IsFinite(v)) throw Fail(node, $"\"{name}\" must be a finite number");
            return v;
        }

        Vector2 Pair(JsonNode node, string name)
        {
            if (node.Kind != JsonKind.Array || node.Items.Count != 2) throw Fail(node, $"\"{name}\" must be an array of two numbers");
            return new Vector2(Float(node.Items[0], name), Float(node.Items[1], name));
        }

        List<InputEntry> Frames(JsonNode node)
        {
            if (node.Kind != JsonKind.Array) throw Fail(node, "\"frames\" must be an array of entries");
            var list = new List<InputEntry>(node.Items.Count);
            foreach (var item in node.Items)
            {
                if (!item.IsObject) throw Fail(item, "each entry of \"frames\" must be an object");
                list.Add(Entry(item));
            }
            return list;
        }

        InputEntry Entry(JsonNode entry)
        {
            int? n = null;
            Vector2? touch = null, move = null, stick = null;
            var keys = new List<Key>();
            float? horizontal = null, vertical = null;
            foreach (var member in entry.Members)
            {
                var (name, value) = (member.Name, member.Value);
                switch (name)
                {
                    case "n":
                        n = Int(value, name);
                        if (n < 1) throw Fail(value, $"\"n\" must be 1 or more, not {n}");
                        break;
                    case "touch": touch = Pair(value, name); break;
                    case "move": move = Pair(value, name); break;
                    case "stick":
                        stick = Pair(value, name);
                        if (MathF.Abs(stick.Value.X) > 1f || MathF.Abs(stick.Value.Y) > 1f) throw Fail(value, "\"stick\" leans from -1 to 1 on each axis");
                        break;
                    case "keys":
                        if (value.Kind != JsonKind.Array) throw Fail(value, "\"keys\" must be an array of key names");
                        foreach (var item in value.Items)
                        {
                            if (item.Kind != JsonKind.String) throw Fail(item, "\"keys\" must be an array of key names");
                            var keyName = item.Text;
                            if (!Enum.TryParse<Key>(keyName, ignoreCase: false, out var key) || key == Key.None
                                || int.TryParse(keyName, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                                throw Fail(item, $"unknown key \"{keyName}\"");
                            keys.Add(key);
                        }
                        break;
                    case "axes":
                        if (!value.IsObject) throw Fail(value, "\"axes\" must be an object of axis names and values");
                        foreach (var axisMember in value.Members)
                        {
                            var axis = axisMember.Name;
                            var amount = Float(axisMember.Value, axis);
                            if (amount is < -1f or > 1f) throw Fail(axisMember.Value, $"axis \"{axis}\" must be from -1 to 1, not {amount}");
                            if (axis == InputState.Horizontal) horizontal = amount;
                            else if (axis == InputState.Vertical) vertical = amount;
                            else throw Fail(axisMember, $"unknown axis \"{axis}\" (there are \"{InputState.Horizontal}\" and \"{InputState.Vertical}\")");
                        }
                        break;
                    default: throw Fail(member, $"unknown field \"{name}\" in an entry");
                }
            }
            if (n == null) throw Fail(entry, "an entry has no \"n\" (its number of frames)");
            if (move != null && touch == null) throw Fail(entry.Member("move")!, "an entry has \"move\" without \"touch\"");
            return new InputEntry(n.Value) { Touch = touch, Move = move, Keys = keys, Horizontal = horizontal, Vertical = vertical, Stick = stick };
        }
    }
}
