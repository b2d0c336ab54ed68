using Bulwark.Platform.Content;

namespace Bulwark.Game.Tests.Crowd;

/// <summary>The repository's content files, read and checked once for every test that plays them.</summary>
public static class ShippedContent
{
    static readonly Lazy<ContentSet> Set = new(() => GameSetup.ReadContent(Directory()));

    /// <summary>The repository's content folder.</summary>
    public static string Directory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Installs the content in the world's engine: templates, assets, the scene list and the project's physics layers.</summary>
    public static InstalledContent Install(GameWorld world) => GameSetup.Install(world.Engine, Set.Value);
}
