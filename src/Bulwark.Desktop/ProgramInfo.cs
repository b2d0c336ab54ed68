using System.Runtime.InteropServices;
using Bulwark.Game.UI;

namespace Bulwark.Desktop;

/// <summary>What the program says about itself in the log header and in crash reports.</summary>
internal static class ProgramInfo
{
    /// <summary>The program's version, as <c>--version</c> prints it: from git, with the commit it was built from.</summary>
    public static string Version => GameVersion.Text;

    /// <summary>The operating system, its architecture and the .NET runtime.</summary>
    public static string System { get; } = $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}";
}
