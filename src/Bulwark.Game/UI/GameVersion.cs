using System.Reflection;

namespace Bulwark.Game.UI;

/// <summary>
/// The game's version, from the git history when it was built (the last tag vX.Y.Z, or 0.1.0-alpha.0.N for the
/// Nth commit since the first), with the commit it was built from: <c>0.1.0-alpha.0.60+e9a116c</c>. The program's
/// <c>--version</c>, its log header and the settings panel show it.
/// </summary>
public static class GameVersion
{
    /// <summary>The version of this build.</summary>
    public static string Text { get; } = Shorten(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "unknown");

    /// <summary>A version with its commit cut to the usual seven characters (<c>1.2.0+0123abc</c>); any other text as it is.</summary>
    public static string Shorten(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return version;
        var commit = version[(plus + 1)..];
        bool isCommit = commit.Length > 7 && commit.All(char.IsAsciiHexDigit);
        return isCommit ? version[..(plus + 8)] : version;
    }
}
