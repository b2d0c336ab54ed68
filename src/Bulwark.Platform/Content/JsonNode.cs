namespace Bulwark.Platform.Content;

/// <summary>The kind of a JSON value.</summary>
internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// A JSON value with the 1-based line and column where it starts, so that a file's semantic errors (an unknown field, a
/// value of the wrong kind) can point at the place just as syntax errors do.
/// </summary>
internal sealed class JsonNode(JsonKind kind, int line, int column)
{
    public JsonKind Kind { get; } = kind;

    public int Line { get; } = line;

    public int Column { get; } = column;

    /// <summary>The text of a string, or the literal text of a number.</summary>
    public string Text { get; init; } = "";

    /// <summary>The items of an array.</summary>
    public List<JsonNode> Items { get; } = [];

    /// <summary>The members of an object, in file order; names are unique.</summary>
    public List<JsonMember> Members { get; } = [];

    public bool IsObject => Kind == JsonKind.Object;

    /// <summary>The member called <paramref name="name"/>, or null.</summary>
    public JsonMember? Member(string name)
    {
        foreach (var m in Members)
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>The value of the member called <paramref name="name"/>, or null.</summary>
    public JsonNode? Get(string name) => Member(name)?.Value;

    /// <summary>How a message names this kind of value: "a string", "an object", …</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => Items.Count == 1 ? "a list of 1 item" : $"a list of {Items.Count} items",
        JsonKind.String => $"the string \"{Shorten(Text)}\"",
        JsonKind.Number => $"the number {Text}",
        JsonKind.True => "true",
        JsonKind.False => "false",
        _ => "null",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
