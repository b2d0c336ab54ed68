using System.Runtime.InteropServices;

namespace Bulwark.Desktop;

/// <summary>
/// On Windows the game is a windowed program, which gets no console of its own: started from a terminal, it borrows
/// that terminal's, so that <c>--help</c>, <c>--version</c>, <c>--check-content</c> and headless runs still print there.
/// </summary>
internal static partial class WindowsConsole
{
    const int ParentProcess = -1;

    /// <summary>Borrows the console of the process that started the program, when there is one; does nothing elsewhere.</summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
