using System.Runtime.InteropServices;

namespace Bulwark.Platform.Storage;

/// <summary>What a path names, found without opening it (opening a FIFO blocks until a writer comes; reading a device may never end).</summary>
public enum FileKind
{
    /// <summary>Nothing is there (a link to nothing counts as nothing).</summary>
    Missing,

    /// <summary>A regular file, or a link to one.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>Something else: a FIFO, a socket, a device.</summary>
    Other,
}

/// <summary>File-system questions .NET does not answer: the kind of a path, and flushing a folder's entries to disk.</summary>
public static class FileSystemChecks
{
    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int StatxModeOffset = 28;
    const int ModeTypeMask = 0xF000;
    const int ModeRegular = 0x8000;
    const int ModeDirectory = 0x4000;
    const int NoSuchFile = 2;
    const int NotADirectory = 20;

    /// <summary>
    /// The kind of <paramref name="path"/>, following links. On Linux it asks the kernel (statx); elsewhere only folders
    /// are told apart from files.
    /// </summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[256];
                if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    // Anything else (no permission to look) is left to the open that follows, which reports it.
                    return errno is NoSuchFile or NotADirectory ? FileKind.Missing : FileKind.Regular;
                }
                int mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & ModeTypeMask;
                return mode switch
                {
                    ModeRegular => FileKind.Regular,
                    ModeDirectory => FileKind.Directory,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without statx: fall back to what .NET can tell.
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Flushes the entries of <paramref name="folder"/> to disk, so that a rename just made in it survives a power cut
    /// (Linux only; elsewhere the rename is left to the system). Returns false when the folder could not be flushed.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            int fd = open(folder, 0);
            if (fd < 0) return false;
            bool ok = fsync(fd) == 0;
            // A folder opened read-only has nothing left to write when it is closed.
            _ = close(fd);
            return ok;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc")]
    static extern int close(int fd);
}
