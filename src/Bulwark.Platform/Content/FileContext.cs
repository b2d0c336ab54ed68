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

    /// <summary>The objects the file's root entries make, counted as they are read.</summary>
    public long Objects { get; set; }

    public List<TemplateCheck> TemplateChecks { get; } = [];

    /// <summary>The problems found so far in this file, reading on past each one so that all are reported together.</summary>
    public List<ContentProblem> Problems { get; } = [];

    public ContentException Error(JsonNode at, string message) => new(File, at, message);

    /// <summary>Runs one part of the reading; a problem in it is kept and the reading goes on with the next part.</summary>
    public bool Recover(Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (ContentException e)
        {
            Problems.AddRange(e.Problems);
            return false;
        }
    }

    /// <summary>The value read, or <paramref name="fallback"/> after keeping the problem.</summary>
    public T Recover<T>(Func<T> read, T fallback)
    {
        T value = fallback;
        Recover(() => value = read());
        return value;
    }

    /// <summary>Throws every problem kept, when there is one.</summary>
    /// <exception cref="ContentException">The file has problems.</exception>
    public void ThrowIfProblems()
    {
        if (Problems.Count > 0) throw new ContentException(Problems.ToList());
    }

    public ContentException Error(JsonMember at, string message) => new(File, at, message);
}
