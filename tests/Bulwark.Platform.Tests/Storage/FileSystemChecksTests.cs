/*
 * Checks the two file system helpers that storage code can use before and after touching a path:
 * KindOf, which classifies it, and FlushFolder, which reports success as a bool. Both tests run on
 * Linux only and use a temporary folder removed on Dispose.
 */
using Bulwark.Platform.Storage;

namespace Bulwark.Platform.Tests.Storage;

public sealed class FileSystemChecksTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bulwark-fs-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("file", FileKind.Regular)]
    [InlineData("link to file", FileKind.Regular)]
    [InlineData("folder", FileKind.Directory)]
    [InlineData("missing", FileKind.Missing)]
    [InlineData("link to nothing", FileKind.Missing)]
    [InlineData("under a file", FileKind.Missing)]
    [InlineData("/dev/null", FileKind.Other)]
    public void KindOf_TellsWhatAPathNames_WithoutOpeningIt(string what, FileKind expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Everything is laid out for each case, and the switch then picks one path. "missing" and
        // "nowhere" are deliberately not created.
        File.WriteAllText(Path.Combine(dir, "file"), "{}");
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        // Links are followed: a link to a file counts as Regular, and one whose target is absent
        // counts as Missing, not Other.
        File.CreateSymbolicLink(Path.Combine(dir, "link to file"), Path.Combine(dir, "file"));
        File.CreateSymbolicLink(Path.Combine(dir, "link to nothing"), Path.Combine(dir, "nowhere"));
        var path = what switch
        {
            "under a file" => Path.Combine(dir, "file", "preferences.json"),
            "/dev/null" => what,
            _ => Path.Combine(dir, what),
        };
        Assert.Equal(expected, FileSystemChecks.KindOf(path));
    }

    [Fact]
    public void FlushFolder_FlushesARealFolder_AndSaysWhenThereIsNone()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A save that renamed its file needs the folder's entries on disk too; a false here means the rename could be lost.
        Assert.True(FileSystemChecks.FlushFolder(dir));
        // A missing folder gives false rather than an exception, so callers must look at the
        // result.
        Assert.False(FileSystemChecks.FlushFolder(Path.Combine(dir, "missing")));
    }
}
