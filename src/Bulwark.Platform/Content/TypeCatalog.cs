using System.Reflection;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// The component types and asset kinds that content files may name: only those of the registered assemblies (the
/// platform's is always one). A component is named by its class name, or by its full name where two registered
/// classes share a name; an asset kind by the name its <see cref="AssetTypeAttribute"/> gives.
/// </summary>
internal sealed class TypeCatalog
{
    readonly Dictionary<string, List<Type>> components = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<Type>> assetKinds = new(StringComparer.Ordinal);
    readonly List<Type> assetTypes = [];

    public TypeCatalog(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly))
        {
            if (!seen.Add(assembly)) continue;
            foreach (var type in ExportedTypes(assembly))
            {
                if (type.IsGenericTypeDefinition) continue;
                if (typeof(Component).IsAssignableFrom(type))
                {
                    Add(components, type.Name, type);
                    if (type.FullName is { } full && full != type.Name) Add(components, full, type);
                }
                if (type.GetCustomAttribute<AssetTypeAttribute>() is { } asset)
                {
                    Add(assetKinds, asset.Kind, type);
                    assetTypes.Add(type);
                }
            }
        }
    }

    static IEnumerable<Type> ExportedTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is { IsPublic: true } or { IsNestedPublic: true })!;
        }
    }

    static void Add(Dictionary<string, List<Type>> into, string name, Type type)
    {
        if (!into.TryGetValue(name, out var list)) into[name] = list = [];
        if (!list.Contains(type)) list.Add(type);
    }

    /// <summary>The names content files may give component types, in order (full names only where two classes share a name).</summary>
    public IEnumerable<string> ComponentNames()
        => components.Where(c => c.Key.Contains('.') ? components.GetValueOrDefault(c.Value[0].Name)?.Count > 1 : c.Value.Count == 1)
            .Select(c => c.Key).Order(StringComparer.Ordinal);

    /// <summary>The asset kinds, in order.</summary>
    public IEnumerable<string> AssetKindNames() => assetKinds.Keys.Order(StringComparer.Ordinal);

    /// <summary>The component type of that name that an object can be given, or an explanation of why there is none.</summary>
    public Type? AddableComponent(string name, out string? problem)
    {
        var type = ComponentType(name, out problem);
        if (type == null) return null;
        if (type.IsAbstract)
            problem = $"component type '{name}' is abstract: name one of its kinds";
        else if (type.GetConstructor(Type.EmptyTypes) == null)
            problem = $"component type '{name}' cannot be made from a file: it has no public parameterless constructor";
        return problem == null ? type : null;
    }

    /// <summary>The component type of that name, abstract ones included, or an explanation of why there is none.</summary>
    public Type? ComponentType(string name, out string? problem)
    {
        problem = null;
        if (components.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component type '{name}' is ambiguous: write one of {string.Join(", ", list.Select(t => $"'{t.FullName}'"))}";
            return null;
        }
        problem = $"unknown component type '{name}'" + Suggest(name, components.Keys);
        return null;
    }

    /// <summary>The asset class of that kind, or an explanation of why there is none.</summary>
    public Type? AssetKind(string kind, out string? problem)
    {
        problem = null;
        if (assetKinds.TryGetValue(kind, out var list))
        {
            if (list.Count > 1)
            {
                problem = $"asset kind '{kind}' is ambiguous: it is claimed by {string.Join(" and ", list.Select(t => t.FullName))}";
                return null;
            }
            var type = list[0];
            if (type.IsAbstract || !type.IsClass || type.GetConstructor(Type.EmptyTypes) == null)
                problem = $"asset kind '{kind}' ({type.FullName}) cannot be made from a file: it needs to be a class with a public parameterless constructor";
            return problem == null ? type : null;
        }
        problem = $"unknown asset kind '{kind}'" + Suggest(kind, assetKinds.Keys);
        return null;
    }

    /// <summary>True when values of some asset kind can go into a field of <paramref name="type"/>.</summary>
    public bool HoldsAssets(Type type)
    {
        if (type == typeof(object) || type == typeof(string) || type.IsValueType) return false;
        foreach (var a in assetTypes)
            if (type.IsAssignableFrom(a)) return true;
        return false;
    }

    /// <summary>", did you mean 'X'?" for the closest known name, or "".</summary>
    public static string Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            if (k.Contains('.')) continue;
            int d = string.Equals(k, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(name, k);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best != null && bestDistance <= Math.Max(1, name.Length / 4) ? $" (did you mean '{best}'?)" : "";
    }

    static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
