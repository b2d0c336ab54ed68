/*
 * Checks DataFolder.Problem, which returns null for a usable folder and otherwise a one-line
 * reason naming the path at fault. Each case asks about one path under a temporary folder, or
 * about a device or relative path, and compares the text.
 */
using Bulwark.Platform.Storage;

namespace Bulwark.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Only a name is chosen here; the folder stays missing until a test makes it, which the
    /// missing-folder test relies on.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bulwark-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("under a file", "file/data", "cannot be made: {dir}/file is not a folder")]
    [InlineData("a file itself", "file", "the data folder {dir}/file is not a folder")]
    [InlineData("the log a folder", "logdir", "the log file {dir}/logdir/bulwark.log is not a regular file")]
    [InlineData("a relative path", "relative", "is not an absolute path")]
    [InlineData("a device", "/dev/null", "the data folder /dev/null is not a folder")]
    [InlineData("under a device", "/dev/null/bulwark", "cannot be made: /dev/null is not a folder")]
    public void AFolderThatCannotBeUsed_IsNamedWithTheReason_InOneLine(string why, string folder, string expected)
    {
        // Making bulwark.log a folder also creates its parents, so the file written next has
        // somewhere to go.
        Directory.CreateDirectory(Path.Combine(dir, "logdir", "bulwark.log"));
        File.WriteAllText(Path.Combine(dir, "file"), "");
        var path = folder == "relative" ? "some/where" : folder.StartsWith('/') ? folder : Path.Combine(dir, folder);

        var problem = DataFolder.Problem(path);
        Assert.NotNull(problem);
        // Attribute arguments must be constants, so the cases carry {dir} and the real path is put
        // in here.
        Assert.Contains(expected.Replace("{dir}", dir), problem);
        Assert.DoesNotContain('\n', problem);
        Assert.False(problem.Length == 0, why);
    }

    [Fact]
    public void AMissingFolder_IsMade_AndTheCheckLeavesNothingButTheLog()
    {
        var nested = Path.Combine(dir, "a", "b");
        Assert.Null(DataFolder.Problem(nested));
        Assert.Equal(["bulwark.log"], Directory.GetFileSystemEntries(nested).Select(Path.GetFileName));
    }
}
