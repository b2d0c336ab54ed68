using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Content;

/// <summary>
/// The checked content of a content folder: the project settings, the scenes of the scene list in build order (index 0
/// is the boot scene), the templates and the assets. Made by <see cref="ContentLoader.Load"/>; it holds no engine
/// objects, so it can be installed in any number of engines.
/// </summary>
public sealed class ContentSet
{
    internal ContentSet(string directory, ProjectSettings project, IReadOnlyList<SceneModel> scenes,
        IReadOnlyList<TemplateModel> templates, IReadOnlyList<AssetModel> assets, IReadOnlyList<SceneModel> unlisted)
    {
        Directory = directory;
        Project = project;
        SceneModels = scenes;
        TemplateModels = templates;
        AssetModels = assets;
        UnlistedScenes = unlisted;
    }

    /// <summary>The folder the content was read from.</summary>
    public string Directory { get; }

    /// <summary>Layers, tags and the physics step.</summary>
    public ProjectSettings Project { get; }

    /// <summary>The scenes of the scene list, in build order.</summary>
    public IReadOnlyList<string> SceneNames => SceneModels.Select(s => s.Name).ToList();

    /// <summary>The templates' names.</summary>
    public IReadOnlyList<string> TemplateNames => TemplateModels.Select(t => t.Name).ToList();

    internal IReadOnlyList<SceneModel> SceneModels { get; }

    internal IReadOnlyList<TemplateModel> TemplateModels { get; }

    internal IReadOnlyList<AssetModel> AssetModels { get; }

    /// <summary>Scene files that the scene list does not name: checked, never loaded.</summary>
    internal IReadOnlyList<SceneModel> UnlistedScenes { get; }

    /// <summary>
    /// Makes the assets and template objects, registers the templates in <c>engine.Templates</c> (replacing any of the
    /// same names), sets the fixed physics step, and replaces <c>engine.Scenes.List</c> with the content's scenes in
    /// build order, each built from its file when it loads. Call it before the first scene loads.
    /// </summary>
    /// <exception cref="ContentException">A member refused its value while the templates or assets were made; the
    /// engine is left as it was.</exception>
    public InstalledContent Install(Engine engine) => ContentBuilder.Install(this, engine);
}
