namespace Bulwark.Platform.Content;

/// <summary>A checked template file: its name (the file's name) and its root object.</summary>
internal sealed record TemplateModel(string Name, string File, ObjectModel Root);
