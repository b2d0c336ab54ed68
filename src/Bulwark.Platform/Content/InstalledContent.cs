using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>Content installed in one engine: its template objects and its assets, by name.</summary>
public sealed class InstalledContent
{
    readonly ContentBuilder builder;

    internal InstalledContent(ContentSet content, IReadOnlyDictionary<string, SceneObject> templates, IReadOnlyDictionary<string, object> assets, ContentBuilder builder)
    {
        Content = content;
        Templates = templates;
        Assets = assets;
        this.builder = builder;
    }

    /// <summary>What was installed.</summary>
    public ContentSet Content { get; }

    /// <summary>The template objects by name (also registered in <c>engine.Templates</c>).</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates { get; }

    /// <summary>The assets by name; scenes that name the same asset share one instance.</summary>
    public IReadOnlyDictionary<string, object> Assets { get; }

    /// <summary>The asset of that name as <typeparamref name="T"/>.</summary>
    /// <exception cref="KeyNotFoundException">No asset has that name, or it is not a <typeparamref name="T"/>.</exception>
    public T Asset<T>(string name) where T : class
        => Assets.TryGetValue(name, out var a) && a is T t ? t : throw new KeyNotFoundException($"there is no {typeof(T).Name} asset named '{name}'");

    internal ContentBuilder Builder => builder;
}
