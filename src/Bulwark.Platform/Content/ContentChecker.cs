using System.Reflection;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Content;

/// <summary>The program's content check: every file read and checked, every scene laid out once without running it.</summary>
public static class ContentChecker
{
    /// <summary>
    /// Every problem of the content in <paramref name="directory"/>, every one of each bad file; empty when all is well.
    /// Beyond reading the files, it makes the templates and assets and lays out every scene in a scratch engine (no hook
    /// runs), so that a member that refuses its value is found too.
    /// </summary>
    public static IReadOnlyList<ContentProblem> CheckAll(string directory, IEnumerable<Assembly> assemblies)
    {
        var (set, problems) = ContentValidator.Validate(directory, assemblies);
        return set == null ? problems : Build(set);
    }

    /// <summary>The problems found by building every template, asset and scene of checked content once, in a scratch engine.</summary>
    internal static IReadOnlyList<ContentProblem> Build(ContentSet set)
    {
        using var scratch = new Engine();
        var problems = ContentBuilder.BuildAll(set, scratch);
        problems.Sort(ContentProblem.InFileOrder);
        return problems;
    }

    /// <summary>
    /// Checks the content and prints every problem, one a line in file order, to <paramref name="output"/>, or "content ok: …" when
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
        output.WriteLine($"{problems.Count} problem(s) in {problems.Select(p => p.File).Distinct().Count()} content file(s) in {directory}");
        return 1;
    }
}
