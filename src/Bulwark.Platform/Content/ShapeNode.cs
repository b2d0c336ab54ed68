namespace Bulwark.Platform.Content;

/// <summary>
/// The names and component types of an object and its subtree as a file lays them out, copies of templates expanded:
/// what paths and component references are checked against. An opaque node is a copy of a template whose own file is
/// broken; what lies inside it cannot be checked (that file's problem is reported on its own).
/// </summary>
internal sealed class ShapeNode(string name, JsonNode origin, IReadOnlyList<Type> components, IReadOnlyList<ShapeNode> children, bool opaque = false)
{
    public string Name { get; } = name;

    /// <summary>The entry that made this object, for messages.</summary>
    public JsonNode Origin { get; } = origin;

    public IReadOnlyList<Type> Components { get; } = components;

    public IReadOnlyList<ShapeNode> Children { get; } = children;

    public bool Opaque { get; } = opaque;

    /// <summary>How many objects this node and its subtree make.</summary>
    public long Size { get; } = 1 + children.Sum(c => c.Size);

    /// <summary>The child of that name, or null.</summary>
    public ShapeNode? Child(string childName)
    {
        foreach (var c in Children)
            if (c.Name == childName) return c;
        return null;
    }

    /// <summary>How many of the components are of <paramref name="type"/> (or derive from it).</summary>
    public int Count(Type type)
    {
        int n = 0;
        foreach (var c in Components)
            if (type.IsAssignableFrom(c)) n++;
        return n;
    }
}
