using Bulwark.Game;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Storage;

namespace Bulwark.Desktop;

/// <summary>Makes the game's engine for a run of the program, windowed or headless.</summary>
internal static class GameSetup
{
    /// <summary>Reads the game state and level for the result line (see <see cref="ResultLine"/>).</summary>
    public static Func<Engine, (string State, string Level)> Probe { get; set; } = ResultLine.NoGame;

    /// <summary>The engine with the game's scene list, its data folder, and the screen of the given size.</summary>
    public static Engine CreateEngine(ProgramOptions options)
    {
        var dataDir = options.DataDir is { } dir ? Path.GetFullPath(dir) : DataFolder.Resolve();
        var engine = GameScenes.CreateEngine(new EngineOptions { DataDirectory = dataDir, LogToStandardError = true });
        engine.Screen.SetSize(options.Width, options.Height);
        if (options.Level is { } level) engine.Preferences.Override("level", level);
        // The facilities the backend reads are made now, before any scene.
        RenderWorld.Of(engine);
        CanvasSystem.Of(engine);
        AudioOutput.Of(engine);
        ScreenCapture.Of(engine);
        return engine;
    }

    /// <summary>The build index of the scene to open first, or an error naming the scenes there are.</summary>
    public static int FirstScene(Engine engine, ProgramOptions options, out string? error)
    {
        error = null;
        if (engine.Scenes.Count == 0)
        {
            error = "the scene list is empty";
            return -1;
        }
        if (options.Scene == null) return 0;
        int index = engine.Scenes.List.IndexOf(options.Scene);
        if (index < 0) error = $"there is no scene named '{options.Scene}' (the scenes are: {string.Join(", ", engine.Scenes.List.Names)})";
        return index;
    }
}
