namespace Bulwark.Platform.Content;

/// <summary>
/// Content that cannot be used. The message has one line per bad file, each "FILE:LINE:COLUMN: what is wrong".
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentProblem problem)
        : this([problem])
    {
    }

    public ContentException(IReadOnlyList<ContentProblem> problems, Exception? inner = null)
        : base(string.Join(Environment.NewLine, problems), inner)
    {
        if (problems.Count == 0) throw new ArgumentException("a content error needs at least one problem", nameof(problems));
        Problems = problems;
    }

    internal ContentException(string file, JsonNode? at, string message)
        : this(new ContentProblem(file, at?.Line ?? 0, at?.Column ?? 0, message))
    {
    }

    internal ContentException(string file, JsonMember at, string message)
        : this(new ContentProblem(file, at.Line, at.Column, message))
    {
    }

    /// <summary>Every problem found, one per bad file, in the order the files were read.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; }

    /// <summary>The first problem.</summary>
    public ContentProblem Problem => Problems[0];
}
