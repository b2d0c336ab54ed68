using Bulwark.Game.Examples;
using Bulwark.Game.Flow;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game;

/// <summary>
/// The one place that makes the game's engine: the content files (scene list, templates, assets, project settings),
/// the show scenes built in code, and the engine attached for the game's static helpers. The program and the tests
/// start from here. Index 0 of the scene list is the boot scene.
/// </summary>
public static class GameScenes
{
    /// <summary>The assemblies whose component and asset types content files may name.</summary>
    public static IReadOnlyList<System.Reflection.Assembly> ContentAssemblies { get; } = [typeof(GameScenes).Assembly];

    /// <summary>
    /// An engine with the game's content installed: <paramref name="content"/> when it was read before (on another
    /// thread, say), else the files of <paramref name="contentDirectory"/>.
    /// </summary>
    /// <exception cref="ContentException">A content file is bad; the message names the file, the line and what is wrong.</exception>
    public static Engine CreateEngine(EngineOptions options, string? contentDirectory = null, ContentSet? content = null)
    {
        var engine = new Engine(options);
        try
        {
            if (content != null) GameSetup.Install(engine, content);
            else GameSetup.LoadContent(engine, contentDirectory);
            AddCodeScenes(engine.Scenes.List);
            GameContext.Attach(engine);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>Appends the scenes built in code (the look of a level with a big crowd) after the content's scenes.</summary>
    public static void AddCodeScenes(SceneList list)
    {
        if (list.IndexOf(Showcase.SceneName) < 0) list.Add(Showcase.SceneName, e => Showcase.Build(e, Showcase.DefaultEnemies));
        if (list.IndexOf(Showcase.CrowdSceneName) < 0) list.Add(Showcase.CrowdSceneName, e => Showcase.Build(e, 1000));
        if (list.IndexOf(EffectsShowcase.SceneName) < 0) list.Add(EffectsShowcase.SceneName, EffectsShowcase.Build);
    }
}
