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
}
