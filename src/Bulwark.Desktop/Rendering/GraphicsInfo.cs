using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bulwark.Desktop.Rendering;

/// <summary>What draws the game: the OpenGL driver's own name and version, for the log header and crash reports.</summary>
internal static unsafe class GraphicsInfo
{
    const uint Renderer = 0x1F01;
    const uint Version = 0x1F02;

    /// <summary>"llvmpipe (LLVM 15.0.7, 256 bits), OpenGL 4.5 (Core Profile) Mesa 23.2.1" or, when the driver cannot be asked, the OpenGL level Raylib chose.</summary>
    public static string Describe()
    {
        var level = Rlgl.GetVersion().ToString();
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)) return level;
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var getString)) return level;
        var get = (delegate* unmanaged<uint, nint>)getString;
        var name = Marshal.PtrToStringUTF8(get(Renderer));
        var version = Marshal.PtrToStringUTF8(get(Version));
        return name == null ? level : $"{name}, OpenGL {version}";
    }
}
