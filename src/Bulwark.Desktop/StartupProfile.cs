using System.Runtime;
using Bulwark.Platform.Storage;

namespace Bulwark.Desktop;

/// <summary>
/// The runtime's record of the methods a window run compiled on its way to the first frames, kept in the data folder
/// (<see cref="FileName"/>): the next run compiles them again on other threads from its start, in the order they were
/// needed, while its own thread opens the window, so its first frame waits for the compiler far less (about 0.14 s
/// sooner here). The record only says which methods to compile first: a missing or stale one changes nothing else.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The record's file in the data folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts replaying the last record and recording this run's; nothing when the data folder is unusable (the run is refused for it later).</summary>
    public static void Begin(string dataFolder)
    {
        if (DataFolder.Problem(dataFolder) != null) return;
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
