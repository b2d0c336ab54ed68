using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// Where the paths of one file lead once its objects exist: the root objects of a scene, or the root of one copy of
/// a template (whose paths start with the template's name, whatever the copy is called).
/// </summary>
internal sealed class BuildScope
{
    readonly IReadOnlyList<SceneObject> roots;
    readonly bool template;
    Dictionary<string, SceneObject>? found;

    BuildScope(IReadOnlyList<SceneObject> roots, bool template)
    {
        this.roots = roots;
        this.template = template;
    }

    public static BuildScope ForScene(IReadOnlyList<SceneObject> roots) => new(roots, template: false);

    public static BuildScope ForTemplate(SceneObject root) => new([root], template: true);

    /// <summary>The object at a path the file's checks found to exist.</summary>
    public SceneObject Resolve(string path, string[] segments)
    {
        found ??= new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (found.TryGetValue(path, out var known)) return known;
        SceneObject? obj = null;
        if (template) obj = roots[0];
        else
            foreach (var r in roots)
                if (r.Name == segments[0])
                {
                    obj = r;
                    break;
                }
        for (int i = 1; i < segments.Length && obj != null; i++)
        {
            SceneObject? next = null;
            foreach (var child in obj.Transform.Children)
                if (child.SceneObject.Name == segments[i])
                {
                    next = child.SceneObject;
                    break;
                }
            obj = next;
        }
        if (obj == null) throw new InvalidOperationException($"the path '{path}' was checked but leads nowhere");
        found[path] = obj;
        return obj;
    }
}
