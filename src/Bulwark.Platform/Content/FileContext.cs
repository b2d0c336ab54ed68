namespace Bulwark.Platform.Content;

/// <summary>What a content file holds.</summary>
internal enum FileKind
{
    Project,
    SceneList,
    Scene,
    Template,
    Asset,
}

/// <summary>
/// The file being read: its name for messages, what it holds, and the checks that wait until the whole file (object
/// paths) or every template (components on a template's root) is known.
/// </summary>
internal sealed class FileContext(string file, FileKind kind, string? templateName = null)
{
    public string File { get; } = file;

    public FileKind Kind { get; } = kind;

    /// <summary>The template a template file defines; its paths start with this name.</summary>
    public string? TemplateName { get; } = templateName;

    public List<PathCheck> PathChecks { get; } = [];

    public List<TemplateCheck> TemplateChecks { get; } = [];

    public ContentException Error(JsonNode at, string message) => new(File, at, message);

    public ContentException Error(JsonMember at, string message) => new(File, at, message);
}
