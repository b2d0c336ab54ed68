using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Bulwark.Desktop.Devices;

/// <summary>
/// Keeps the Linux sound library (ALSA) from printing its own complaints to the terminal while the audio device is
/// opened: on a machine without a sound card it writes some thirty lines before the game's one warning.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static bool done;

    /// <summary>Installs a handler that drops ALSA's messages; does nothing where ALSA is not installed.</summary>
    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Drop);
    }

    // ALSA's handler is variadic; a handler that reads none of the optional arguments may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
