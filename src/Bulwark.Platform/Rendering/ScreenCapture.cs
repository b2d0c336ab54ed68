using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// A capture of the screen asked for during a frame: the PNG file to write, the size factor, and who hears how it went
/// (null when the file was written, else the reason it was not).
/// </summary>
public readonly record struct CaptureRequest(string Path, int SuperSize, long Frame, Action<string?>? Completed = null);

/// <summary>
/// Screen capture to PNG files. A capture asked for during a frame is written by the backend at the end of that frame,
/// once the frame is drawn; the caller does not wait for it, but may ask to hear how it went. Without a window (a
/// headless run) there is nothing to capture: the request is refused with a warning in the log.
/// </summary>
public sealed class ScreenCapture : IEngineModule
{
    readonly Engine engine;
    readonly List<CaptureRequest> pending = [];

    ScreenCapture(Engine engine) => this.engine = engine;

    /// <summary>The engine's screen capture, made on first use.</summary>
    public static ScreenCapture Of(Engine engine) => engine.GetModule<ScreenCapture>() ?? engine.AddModule(new ScreenCapture(engine));

    /// <summary>Set by a backend that draws frames and writes the captures. Default false.</summary>
    public bool HasBackend { get; set; }

    /// <summary>
    /// Asks for a capture of this frame into <paramref name="path"/> at the screen's size times
    /// <paramref name="superSize"/> (at least 1). The folder is not created: a capture into a folder that does not
    /// exist fails when it is written, with an error in the log. <paramref name="completed"/>, when given, is called
    /// once the backend has written the file (with null) or failed to (with the reason); a refused request calls it at
    /// once.
    /// </summary>
    public void CaptureScreenshot(string path, int superSize = 1, Action<string?>? completed = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var request = new CaptureRequest(path, Math.Max(1, superSize), engine.Time.FrameCount, completed);
        if (!HasBackend)
        {
            engine.Log.Warning($"[CAPTURE] there is no window to capture in this run; {path} is not written");
            Report(request, "there is no window to capture in this run");
            return;
        }
        pending.Add(request);
    }

    /// <summary>
    /// Called by the backend for each request it took: <paramref name="error"/> is null when the file was written, else
    /// the reason it was not. Passes it on to whoever asked.
    /// </summary>
    public void Report(CaptureRequest request, string? error)
    {
        if (request.Completed == null) return;
        try
        {
            request.Completed(error);
        }
        catch (Exception e)
        {
            engine.Log.Error($"[CAPTURE] the caller of the capture of {request.Path} failed on hearing how it went: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The captures asked for since the last call, for the backend.</summary>
    public IReadOnlyList<CaptureRequest> TakePending()
    {
        if (pending.Count == 0) return [];
        var list = pending.ToArray();
        pending.Clear();
        return list;
    }
}
