namespace Bulwark.Platform.Content;

/// <summary>A member of a JSON object: its name, where the name stands, and its value.</summary>
internal sealed record JsonMember(string Name, int Line, int Column, JsonNode Value);
