using System.Collections.Concurrent;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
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
        var set = Read(directory, assemblies);
        var built = BuildProblems(set, assemblies);
        if (built.Count > 0) throw new ContentException(built);
        return set;
    }

    /// <summary>
    /// The first half of <see cref="Load"/>: every file of <paramref name="directory"/> read and checked, nothing built.
    /// A member that refuses its value is not found yet: <see cref="BuildProblems"/> finds it (or the scene's load).
    /// </summary>
    /// <exception cref="ContentException">Some file is bad; its <see cref="ContentException.Problems"/> hold every problem found.</exception>
    public static ContentSet Read(string directory, IEnumerable<Assembly> assemblies)
    {
        var (set, problems) = ContentValidator.Validate(directory, assemblies);
        return set ?? throw new ContentException(problems);
    }

    /// <summary>
    /// The second half of <see cref="Load"/>: every template, asset and scene of <paramref name="set"/> (read from
    /// files with <paramref name="assemblies"/>) built once in a scratch engine; the problems of the members that
    /// refused their values, in file order, or none.
    /// </summary>
    public static IReadOnlyList<ContentProblem> BuildProblems(ContentSet set, IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(set);
        // Building every scene takes a while; the same files with the same code build the same way, so a set that built
        // cleanly once in this process is not built again (tests and the bench make many engines from one folder).
        var fingerprint = Fingerprint(set.Directory, assemblies);
        if (BuiltCleanly.ContainsKey(fingerprint)) return [];
        var built = ContentChecker.Build(set);
        if (built.Count == 0) BuiltCleanly.TryAdd(fingerprint, 0);
        return built;
    }

    static readonly ConcurrentDictionary<string, byte> BuiltCleanly = new(StringComparer.Ordinal);

    /// <summary>A hash of every content file (name and bytes) and of the code that reads them.</summary>
    static string Fingerprint(string directory, IEnumerable<Assembly> assemblies)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text) => hash.AppendData(Encoding.UTF8.GetBytes(text + "\0"));
        var full = Path.GetFullPath(directory);
        Add(full);
        foreach (var a in assemblies.Append(typeof(ContentLoader).Assembly)) Add(a.ManifestModule.ModuleVersionId.ToString());
        foreach (var file in Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            Add(Path.GetRelativePath(full, file));
            try
            {
                hash.AppendData(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The validation just read it; a file gone since makes a fingerprint no clean build has.
                Add("unreadable");
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>Reads, checks and installs the content in <paramref name="engine"/> (see <see cref="ContentSet.Install"/>).</summary>
    /// <exception cref="ContentException">Some file is bad; the engine is left as it was.</exception>
    public static InstalledContent LoadInto(Engine engine, string directory, IEnumerable<Assembly> assemblies)
        => Load(directory, assemblies).Install(engine);
}
