namespace Bulwark.Platform.Content;

/// <summary>
/// One thing wrong with a content file: the file (relative to the content folder's parent, with '/' separators), the
/// 1-based line and column where it is (0 when no place in the file can be named) and what is wrong.
/// </summary>
public readonly record struct ContentProblem(string File, int Line, int Column, string Message)
{
    /// <summary>"FILE:LINE:COLUMN: what is wrong", or "FILE: what is wrong" without a place.</summary>
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Column}: {Message}" : $"{File}: {Message}";

    /// <summary>Orders problems by file, then by place in the file.</summary>
    public static int InFileOrder(ContentProblem a, ContentProblem b)
    {
        int byFile = string.CompareOrdinal(a.File, b.File);
        if (byFile != 0) return byFile;
        return a.Line != b.Line ? a.Line.CompareTo(b.Line) : a.Column.CompareTo(b.Column);
    }
}
