using Bulwark.Game.Examples;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game;

/// <summary>
/// The one place that makes the game's engine and fills its scene list; the program and the tests start from here.
/// Index 0 is the boot scene.
/// </summary>
public static class GameScenes
{
    /// <summary>An engine with the game's scene list.</summary>
    public static Engine CreateEngine(EngineOptions options)
    {
        var engine = new Engine(options);
        AddScenes(engine.Scenes.List);
        return engine;
    }

    /// <summary>Appends the game's scenes to <paramref name="list"/>, the boot scene first.</summary>
    public static void AddScenes(SceneList list)
    {
        list.Add(Showcase.SceneName, e => Showcase.Build(e, Showcase.DefaultEnemies));
        list.Add(Showcase.CrowdSceneName, e => Showcase.Build(e, 1000));
    }
}
