/*
 * Guards the border around the physics library in two ways. The first test uses reflection to
 * collect library types that show in the platform assembly's exported types, with Unwrap taking
 * composite types apart; the second searches the source text for the library's name outside the
 * allowed folders. Both gather their findings in a list and assert that it is empty, so a failure
 * names the offenders together.
 */
using System.Reflection;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Tests.Physics;

/// <summary>Jitter2 stays behind the physics folder: nothing else names it, and no public member shows its types.</summary>
public class BoundaryTests
{
    [Fact]
    public void PublicSurface_ShowsNoJitterType()
    {
        var jitter = typeof(Jitter2.World).Assembly;
        var leaks = new List<string>();
        // NonPublic is needed to find protected members, which subclasses in other assemblies can
        // see; the visibility test below drops the private and internal ones.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(Engine).Assembly.GetExportedTypes())
        {
            foreach (var i in type.GetInterfaces())
                if (i.Assembly == jitter) leaks.Add($"{type.Name} implements {i.Name}");
            foreach (var member in type.GetMembers(all))
            {
                // MethodBase covers methods and constructors alike. A property counts as visible
                // as soon as one of its accessors is.
                bool visible = member switch
                {
                    MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
                    FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
                    PropertyInfo p => p.GetAccessors(true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
                    EventInfo e => e.AddMethod is { IsPublic: true },
                    _ => false,
                };
                if (!visible) continue;
                var types = member switch
                {
                    MethodInfo m => m.GetParameters().Select(p => p.ParameterType).Append(m.ReturnType),
                    ConstructorInfo c => c.GetParameters().Select(p => p.ParameterType),
                    FieldInfo f => [f.FieldType],
                    PropertyInfo p => [p.PropertyType],
                    EventInfo e => [e.EventHandlerType!],
                    _ => [],
                };
                foreach (var t in types)
                    if (Unwrap(t).Any(u => u.Assembly == jitter)) leaks.Add($"{type.Name}.{member.Name} uses {t.Name}");
            }
        }
        Assert.Empty(leaks);
    }

    [Fact]
    public void OnlyThePhysicsFolderAndTheBenchName_Jitter()
    {
        // Climbs from the test's output folder to the one holding the solution file.
        // GetDirectoryName returns null above the drive's root, which ends the loop and fails the
        // assert.
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Bulwark.slnx"))) root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        // The trailing separator keeps a sibling folder whose name merely starts with "Physics"
        // from being let through.
        var physics = Path.Combine(root, "src", "Bulwark.Platform", "Physics") + Path.DirectorySeparatorChar;
        var benchPhysics = Path.Combine(root, "bench", "Bulwark.Bench", "Physics") + Path.DirectorySeparatorChar;
        // This folder has to be exempt, since the tests here name the library themselves.
        var self = Path.Combine(root, "tests", "Bulwark.Platform.Tests", "Physics") + Path.DirectorySeparatorChar;
        var offenders = new List<string>();
        foreach (var dir in new[] { "src", "tests", "bench" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                if (file.StartsWith(physics, StringComparison.Ordinal) || file.StartsWith(benchPhysics, StringComparison.Ordinal) || file.StartsWith(self, StringComparison.Ordinal)) continue;
                // A plain text search, so a mention in a comment or a string counts too.
                if (File.ReadLines(file).Any(l => l.Contains("Jitter2"))) offenders.Add(Path.GetRelativePath(root, file));
            }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Yields the types that make up a type, so a library type cannot hide in a wrapper:
    /// Dictionary&lt;string, Foo[]&gt; gives Dictionary&lt;,&gt;, string and Foo. Arrays, by-ref
    /// and pointer types are replaced by their element type.
    /// </summary>
    static IEnumerable<Type> Unwrap(Type t)
    {
        if (t.HasElementType) return Unwrap(t.GetElementType()!);
        if (t.IsGenericType) return t.GetGenericArguments().SelectMany(Unwrap).Prepend(t.GetGenericTypeDefinition());
        return [t];
    }
}
