using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// Hands the GPU what has been drawn so far every <see cref="Triangles"/> triangles, so that it fills those pixels
/// while the rest of the frame is still being sent. A software renderer sets triangles up on the drawing thread and
/// fills their pixels on its own threads only once the drawing is handed over: without flushes they would sit idle
/// until the frame is shown, and a frame would take the sum of the two rather than the longer. On a hardware driver a
/// flush costs next to nothing. Where the system's OpenGL library cannot be found, the frame is handed over when it
/// is shown, as without flushes.
/// </summary>
internal sealed unsafe class GpuFlush
{
    /// <summary>
    /// Triangles sent between flushes. Each flush has the renderer store and reload the screen's tiles, so flushing
    /// much more often costs more than the overlap gains.
    /// </summary>
    public const int Triangles = 10_000;

    static readonly delegate* unmanaged<void> FlushCall = Find();
    int unflushed;

    /// <summary>Starts a frame with nothing sent.</summary>
    public void BeginFrame() => unflushed = 0;

    /// <summary>Counts <paramref name="triangles"/> just drawn, and flushes once enough are waiting.</summary>
    public void Sent(int triangles)
    {
        unflushed += triangles;
        if (unflushed >= Triangles) Now();
    }

    /// <summary>Sends Raylib's pending shapes and hands everything drawn so far to the GPU.</summary>
    public void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (FlushCall != null) FlushCall();
        unflushed = 0;
    }

    static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var export))
                return (delegate* unmanaged<void>)export;
        return null;
    }
}
