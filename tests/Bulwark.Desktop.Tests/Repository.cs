namespace Bulwark.Desktop.Tests;

/// <summary>The repository the tests were built from: its content folder and its sources.</summary>
internal static class Repository
{
    /// <summary>The folder holding Bulwark.slnx, found above the tests' own folder.</summary>
    public static string Root { get; } = Find();

    /// <summary>The repository's own content folder, the one a level designer edits.</summary>
    public static string Content => Path.Combine(Root, "content");

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository was not found above " + AppContext.BaseDirectory);
    }
}
