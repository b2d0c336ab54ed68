using System.Reflection;
using System.Runtime.InteropServices;

namespace Bulwark.Desktop;

/// <summary>What the program says about itself in the log header and in crash reports.</summary>
internal static class ProgramInfo
{
    /// <summary>The program's version, as <c>--version</c> prints it.</summary>
    public static string Version { get; } =
        typeof(ProgramInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramInfo).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The operating system, its architecture and the .NET runtime.</summary>
    public static string System { get; } = $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}";
}
