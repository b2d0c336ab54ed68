using Bulwark.Game;
using Bulwark.Platform.Content;

namespace Bulwark.Desktop;

/// <summary>
/// A window run's content, read on another thread from the start of the run while the display is checked and the
/// window opens. Two results, one after the other: the files read and checked one by one (what the engine is made
/// from), then every scene laid out once in a scratch engine, the slow half of the check. The game does not wait for
/// that half: it shows its first frames meanwhile, without the player's input, and bad content found there still ends
/// the run with the full report (see <see cref="DesktopRun"/>).
/// </summary>
internal sealed class ContentReading
{
    readonly TaskCompletionSource<ContentSet> files = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ContentReading(string directory) => Built = Task.Run(() =>
    {
        ContentSet set;
        try
        {
            set = ContentLoader.Read(directory, GameScenes.ContentAssemblies);
        }
        catch (Exception e)
        {
            files.SetException(e);
            throw;
        }
        files.SetResult(set);
        return ContentLoader.BuildProblems(set, GameScenes.ContentAssemblies);
    });

    /// <summary>The problems found by laying out every scene (none when the content is good), once they are known.</summary>
    public Task<IReadOnlyList<ContentProblem>> Built { get; }

    /// <summary>The files read and checked, waiting for them if need be.</summary>
    /// <exception cref="ContentException">A content file is bad.</exception>
    public ContentSet Files() => files.Task.GetAwaiter().GetResult();

    /// <summary>Waits for the whole check to end, however it ends.</summary>
    public void Wait() => ((IAsyncResult)Built).AsyncWaitHandle.WaitOne();

    /// <summary>Waits for the check, then its problems; null when it could not lay out the scenes (the files were bad).</summary>
    public IReadOnlyList<ContentProblem>? Problems()
    {
        Wait();
        return Built.IsCompletedSuccessfully ? Built.Result : null;
    }
}
