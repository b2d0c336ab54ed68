using System.Reflection;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Content;

/// <summary>The program's content check: every file read and checked, every scene laid out once without running it.</summary>
public static class ContentChecker
{
    /// <summary>
    /// Every problem of the content in <paramref name="directory"/>, one per bad file; empty when all is well. Beyond
    /// reading the files, it makes the templates and assets and lays out every scene in a scratch engine (no hook
    /// runs), so that a member that refuses its value is found too.
    /// </summary>
    public static IReadOnlyList<ContentProblem> CheckAll(string directory, IEnumerable<Assembly> assemblies)
    {
        var (set, problems) = ContentValidator.Validate(directory, assemblies);
        if (set == null) return problems;
        using var engine = new Engine();
        InstalledContent installed;
        try
        {
            installed = set.Install(engine);
        }
        catch (ContentException e)
        {
            return e.Problems;
        }
        var found = new List<ContentProblem>();
        foreach (var scene in set.SceneModels.Concat(set.UnlistedScenes))
        {
            engine.Objects.BeginBatch();
            try
            {
                var (roots, problem) = installed.Builder.BuildScene(scene);
                if (problem != null) found.AddRange(problem.Problems);
                foreach (var r in roots) engine.Objects.DestroyImmediate(r);
            }
            finally
            {
                engine.Objects.EndBatch();
            }
        }
        return found;
    }

    /// <summary>
    /// Checks the content and prints every problem, one a line, to <paramref name="output"/>, or "content ok: …" when
    /// there is none. Returns the program's exit code: 0 when all is well, 1 otherwise.
    /// </summary>
    public static int Run(string directory, IEnumerable<Assembly> assemblies, TextWriter output)
    {
        var problems = CheckAll(directory, assemblies);
        foreach (var p in problems) output.WriteLine(p);
        if (problems.Count == 0)
        {
            output.WriteLine($"content ok: {directory}");
            return 0;
        }
        output.WriteLine($"{problems.Count} bad content file(s) in {directory}");
        return 1;
    }
}
