using System.Reflection;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Content;

/// <summary>
/// Reads the content folder: the project file, the scene list, the scenes, the templates and the assets. Component
/// types and asset kinds come only from the given assemblies and the platform's own. Everything is read and checked
/// before anything is made, so that a bad file changes nothing.
/// </summary>
public static class ContentLoader
{
    /// <summary>The content folder next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads and checks every file of <paramref name="directory"/>, then builds every template, asset and scene once in
    /// a scratch engine, so that a value a member refuses is found now and no scene can fail when it loads later.
    /// </summary>
    /// <exception cref="ContentException">Some file is bad; its <see cref="ContentException.Problems"/> hold every problem found.</exception>
    public static ContentSet Load(string directory, IEnumerable<Assembly> assemblies)
    {
        var (set, problems) = ContentValidator.Validate(directory, assemblies);
        if (set == null) throw new ContentException(problems);
        var built = ContentChecker.Build(set);
        return built.Count == 0 ? set : throw new ContentException(built);
    }

    /// <summary>Reads, checks and installs the content in <paramref name="engine"/> (see <see cref="ContentSet.Install"/>).</summary>
    /// <exception cref="ContentException">Some file is bad; the engine is left as it was.</exception>
    public static InstalledContent LoadInto(Engine engine, string directory, IEnumerable<Assembly> assemblies)
        => Load(directory, assemblies).Install(engine);
}
