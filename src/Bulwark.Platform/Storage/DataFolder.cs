namespace Bulwark.Platform.Storage;

/// <summary>Where the game keeps its per-user files.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that, when set, names the data folder (tests set it to a temporary folder).</summary>
    public const string Variable = "BULWARK_DATA_DIR";

    /// <summary>
    /// <c>BULWARK_DATA_DIR</c> when set; else <c>$XDG_DATA_HOME/bulwark</c> or <c>~/.local/share/bulwark</c> on Linux, and
    /// the application-data folder elsewhere. The folder is not created here.
    /// </summary>
    public static string Resolve()
    {
        var explicitDir = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "bulwark");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(home, ".local", "share", "bulwark");
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(appData, "Bulwark");
    }

    /// <summary>The name of the log file in the data folder.</summary>
    public const string LogFileName = "bulwark.log";

    /// <summary>
    /// Makes <paramref name="folder"/> when it is missing and checks that the game can keep its files there: it is an
    /// absolute path, a folder, writable, and its log file can be opened. Null when all is well; else the reason, in
    /// one line.
    /// </summary>
    public static string? Problem(string folder)
    {
        if (!Path.IsPathRooted(folder))
            return $"the data folder '{folder}' is not an absolute path (HOME or XDG_DATA_HOME is not usable); set {Variable} or give --data-dir DIR";
        switch (FileSystemChecks.KindOf(folder))
        {
            case FileKind.Regular:
            case FileKind.Other:
                return $"the data folder {folder} is not a folder";
            case FileKind.Missing:
                for (var above = Path.GetDirectoryName(folder); above != null; above = Path.GetDirectoryName(above))
                {
                    var kind = FileSystemChecks.KindOf(above);
                    if (kind == FileKind.Directory) break;
                    if (kind != FileKind.Missing) return $"the data folder {folder} cannot be made: {above} is not a folder";
                }
                try
                {
                    Directory.CreateDirectory(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    return $"the data folder {folder} cannot be made: {e.Message}";
                }
                break;
        }
        try
        {
            // Written and removed at once: the folder takes new files.
            using (new FileStream(Path.Combine(folder, ".write-check"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {folder} cannot be written: {e.Message}";
        }
        var logFile = Path.Combine(folder, LogFileName);
        if (FileSystemChecks.KindOf(logFile) is FileKind.Directory or FileKind.Other)
            return $"the log file {logFile} is not a regular file";
        try
        {
            using (new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the log file {logFile} cannot be written: {e.Message}";
        }
        return null;
    }
}
