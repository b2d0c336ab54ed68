using Bulwark.Platform.Content;

namespace Bulwark.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record ProgramOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Run without a window, a fixed 1/60 s per frame.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Open this scene directly instead of the boot scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Play as if the stored level were this number.</summary>
    public int? Level { get; init; }

    /// <summary>The data folder; null resolves the usual one.</summary>
    public string? DataDir { get; init; }

    /// <summary>Write a picture of frame <see cref="AtFrame"/> to this PNG file, then quit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The frame to capture (1 is the first).</summary>
    public int AtFrame { get; init; } = 1;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Print frame-time figures at the end.</summary>
    public bool Bench { get; init; }

    /// <summary>Play the recorded input of this replay file.</summary>
    public string? Replay { get; init; }

    /// <summary>Write what was played to this replay file at the end.</summary>
    public string? Record { get; init; }

    /// <summary>Validate every content file and exit.</summary>
    public bool CheckContent { get; init; }

    /// <summary>Open the pause menu at frame <see cref="AtFrame"/> (for a picture of it).</summary>
    public bool PauseMenu { get; init; }

    /// <summary>Play the content of this folder instead of the copy next to the program; null: that copy.</summary>
    public string? Content { get; init; }

    /// <summary>The content folder the run reads, as a full path.</summary>
    public string ContentDirectory => Content is { } dir ? Path.GetFullPath(dir) : ContentLoader.DefaultDirectory;

    /// <summary>The reason these options cannot run together, or null.</summary>
    public string? Problem()
    {
        if (Width is < 64 or > 16384 || Height is < 64 or > 16384) return $"--width and --height give the window size in pixels, 64 to 16384 (got {Width} × {Height})";
        if (Frames is < 1) return $"--frames counts frames to run, 1 or more (got {Frames})";
        if (AtFrame < 1) return $"--at-frame counts from the first frame, 1 (got {AtFrame})";
        if (Level is < 1) return $"--level is a level number, 1 or more (got {Level})";
        if (PauseMenu && Headless) return "--pause-menu needs a window: it cannot be used with --headless";
        if (Headless && Screenshot != null) return "--screenshot needs a window: it cannot be used with --headless";
        if (Content != null && !Directory.Exists(Content)) return $"--content names a folder of content files; there is no folder {Path.GetFullPath(Content)}";
        if (Replay != null && Record != null && Path.GetFullPath(Replay) == Path.GetFullPath(Record)) return "--record would overwrite the --replay file it plays";
        return null;
    }
}
