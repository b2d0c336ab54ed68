namespace Bulwark.Desktop;

/// <summary>
/// Whether a window can be opened. Raylib's window call crashes the process outright when there is no display, so the
/// program asks first.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display is there; else the reason there is none.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "there is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set); run with --headless, or under xvfb-run";
    }
}
