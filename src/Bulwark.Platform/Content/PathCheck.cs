namespace Bulwark.Platform.Content;

/// <summary>A reference by path, to be checked once the whole file is read: the object must exist and carry the component.</summary>
internal sealed record PathCheck(string Path, string[] Segments, Type? Component, JsonNode At);
