/*
 * Turns the bytes of a JSON file into a tree of nodes that know their line and column. Parse
 * drives a single forward reader, and ReadValue calls itself for nested values, so the tree is
 * built in file order. State goes along through the recursion: it holds the line starts, which
 * turn byte offsets into positions, and the stack of unclosed objects and lists, which Malformed
 * uses to tell an unfinished file from a mistyped one. The first problem ends the parse with a
 * ContentException.
 */
using System.Text;
using System.Text.Json;

namespace Bulwark.Platform.Content;

/// <summary>
/// The one JSON reader of the engine, for content files and replays: reads a file into <see cref="JsonNode"/>s that
/// know their line and column, so every error names FILE:LINE:COLUMN. Comments (<c>//</c> and
/// <c>/* */</c>) are allowed; trailing commas and repeated keys are not.
/// </summary>
internal static class JsonTreeReader
{
    /// <summary>
    /// Skipped comments never reach ReadValue as tokens. MaxDepth also bounds ReadValue's
    /// recursion: the 257th nested level makes Read throw a JsonException, which is reported as
    /// malformed JSON.
    /// </summary>
    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 256,
    };

    /// <summary>Parses a whole file.</summary>
    /// <exception cref="ContentException">The text is not one well-formed JSON value.</exception>
    public static JsonNode Parse(string file, ReadOnlySpan<byte> bytes)
    {
        // The reader rejects a byte order mark, so it is cut off before State is built; line
        // starts and token offsets then count from the same byte.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.Trim((ReadOnlySpan<byte>)" \t\r\n"u8).IsEmpty)
            throw new ContentException(new ContentProblem(file, 0, 0, "the file is empty (it must hold one JSON object)"));
        var state = new State(file, bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        JsonNode root;
        try
        {
            reader.Read();
            root = ReadValue(ref reader, state, bytes);
        }
        catch (JsonException e)
        {
            throw state.Malformed(e, reader.BytesConsumed, bytes);
        }
        // Whitespace and comments may follow the value; anything else (a second file pasted after the first, a stray
        // bracket) makes Read throw, and the file is damaged rather than one to half-use.
        try
        {
            reader.Read();
        }
        catch (JsonException e)
        {
            var (line, column) = state.Position(e, bytes);
            var closing = root.Kind switch { JsonKind.Object => "closing brace", JsonKind.Array => "closing bracket", _ => "value" };
            throw new ContentException(new ContentProblem(file, line, column, $"there is more after the {closing}"));
        }
        return root;
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last one, so the caller's
    /// next Read moves to the following item, name or closing bracket.
    /// </summary>
    static JsonNode ReadValue(ref Utf8JsonReader reader, State state, ReadOnlySpan<byte> bytes)
    {
        var (line, column) = state.Position(reader.TokenStartIndex, bytes);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new JsonNode(JsonKind.Object, line, column);
                // Popped only when the object closes normally. When Read throws, the entry stays,
                // and Malformed can still name the innermost unclosed one.
                state.Open.Add(node);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (nameLine, nameColumn) = state.Position(reader.TokenStartIndex, bytes);
                    var name = state.Text(ref reader, nameLine, nameColumn);
                    var earlier = node.Member(name);
                    if (earlier != null)
                        throw new ContentException(state.File, new JsonMember(name, nameLine, nameColumn, node),
                            $"the key \"{name}\" appears twice in this object (first at line {earlier.Line}, column {earlier.Column})");
                    // Steps from the name to its value, as ReadValue needs.
                    reader.Read();
                    node.Members.Add(new JsonMember(name, nameLine, nameColumn, ReadValue(ref reader, state, bytes)));
                }
                state.Open.RemoveAt(state.Open.Count - 1);
                return node;
            }
            case JsonTokenType.StartArray:
            {
                var node = new JsonNode(JsonKind.Array, line, column);
                state.Open.Add(node);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    node.Items.Add(ReadValue(ref reader, state, bytes));
                state.Open.RemoveAt(state.Open.Count - 1);
                return node;
            }
            case JsonTokenType.String:
                return new JsonNode(JsonKind.String, line, column) { Text = state.Text(ref reader, line, column) };
            case JsonTokenType.Number:
                // Keeps the literal as written, so 1.50 stays "1.50" and no precision is lost
                // here.
                return new JsonNode(JsonKind.Number, line, column) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonNode(JsonKind.True, line, column);
            case JsonTokenType.False:
                return new JsonNode(JsonKind.False, line, column);
            default:
                return new JsonNode(JsonKind.Null, line, column);
        }
    }

    /// <summary>
    /// The byte span is passed to each method because a class cannot hold a span in a field.
    /// </summary>
    sealed class State
    {
        /// <summary>
        /// Byte offset of each line's first byte, ascending as the binary search requires. The
        /// leading 0 means every offset falls in some line.
        /// </summary>
        readonly List<int> lineStarts = [0];

        public State(string file, ReadOnlySpan<byte> bytes)
        {
            File = file;
            for (int i = 0; i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
        }

        public string File { get; }

        /// <summary>The objects and lists not closed yet, outermost first.</summary>
        public List<JsonNode> Open { get; } = [];

        /// <summary>1-based line and column (in characters, not bytes) of a byte offset.</summary>
        public (int Line, int Column) Position(long offset, ReadOnlySpan<byte> bytes)
        {
            int index = lineStarts.BinarySearch((int)offset);
            if (index < 0) index = ~index - 1;
            return (index + 1, Characters(bytes, lineStarts[index], (int)offset) + 1);
        }

        /// <summary>
        /// GetString throws InvalidOperationException for bytes it cannot decode. Parse catches
        /// only JsonException, so it is converted here, at the token's position.
        /// </summary>
        public string Text(ref Utf8JsonReader reader, int line, int column)
        {
            try
            {
                return reader.GetString()!;
            }
            catch (InvalidOperationException)
            {
                throw new ContentException(new ContentProblem(File, line, column, "this text is not valid UTF-8"));
            }
        }

        /// <summary>1-based line and column (in characters) where the reader stopped with <paramref name="e"/>.</summary>
        public (int Line, int Column) Position(JsonException e, ReadOnlySpan<byte> bytes)
        {
            // The exception counts lines and bytes from 0. In a line "é",x the x is at byte 5 but
            // column 5, since é takes two bytes and columns start at 1.
            int line = (int)(e.LineNumber ?? 0);
            int lineStart = lineStarts[Math.Min(line, lineStarts.Count - 1)];
            return (line + 1, Characters(bytes, lineStart, Math.Min(bytes.Length, lineStart + (int)(e.BytePositionInLine ?? 0))) + 1);
        }

        public ContentException Malformed(JsonException e, long consumed, ReadOnlySpan<byte> bytes)
        {
            var (line, column) = Position(e, bytes);
            if (Open.Count > 0 && OnlyBlanksFrom(bytes, (int)consumed))
            {
                var open = Open[^1];
                var what = open.Kind == JsonKind.Object ? "object" : "list";
                return new ContentException(new ContentProblem(File, line, column,
                    $"malformed JSON: the file ends before the {what} opened at line {open.Line}, column {open.Column} is closed"));
            }
            if (e.Message.Contains("trailing comma", StringComparison.Ordinal))
                return new ContentException(new ContentProblem(File, line, column, "malformed JSON: a comma before the closing bracket, with nothing after it"));
            var message = e.Message;
            // Cuts the position the library appends to its message, as the problem already carries
            // a 1-based one.
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            return new ContentException(new ContentProblem(File, line, column, "malformed JSON: " + message.TrimEnd()));
        }

        /// <summary>
        /// Commas count as blank so that a file ending just after one is still seen as unfinished.
        /// </summary>
        static bool OnlyBlanksFrom(ReadOnlySpan<byte> bytes, int from)
        {
            for (int i = from; i < bytes.Length; i++)
                if (bytes[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)',')) return false;
            return true;
        }

        /// <summary>Counts the characters (UTF-8 lead bytes) in bytes[from, to).</summary>
        static int Characters(ReadOnlySpan<byte> bytes, int from, int to)
        {
            int n = 0;
            // Bytes of the form 10xxxxxx continue a character and are skipped, so a four-byte
            // emoji counts once, though it takes two chars in a string.
            for (int i = from; i < to && i < bytes.Length; i++)
                if ((bytes[i] & 0xC0) != 0x80) n++;
            return n;
        }
    }
}
