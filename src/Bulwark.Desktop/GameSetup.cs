using Bulwark.Game;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Content;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Storage;

namespace Bulwark.Desktop;

/// <summary>Makes the game's engine for a run of the program, windowed or headless.</summary>
internal static class GameSetup
{
    /// <summary>
    /// The replay the options name, read before anything starts; null when none is named. A replay that cannot be
    /// read is refused with its file, line and reason.
    /// </summary>
    public static Replay? LoadReplay(ProgramOptions options, TextWriter errors, out bool failed)
    {
        failed = false;
        if (options.Replay == null) return null;
        try
        {
            return Replay.Load(options.Replay);
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"bulwark: the replay cannot be played: {e.Message}");
            failed = true;
            return null;
        }
    }

    /// <summary>
    /// The engine with the game's content, its data folder, and the screen of the given size (the replay's, when a
    /// replay drives a headless run). A replay's seed and level apply unless the command line gives the level.
    /// </summary>
    /// <exception cref="ContentException">A content file is bad.</exception>
    public static Engine CreateEngine(ProgramOptions options, Replay? replay = null, Func<ContentSet>? content = null)
    {
        var dataDir = DataDirectory(options);
        var engine = GameScenes.CreateEngine(new EngineOptions { DataDirectory = dataDir, LogWriter = Console.Error, Seed = replay?.Seed }, options.ContentDirectory, content?.Invoke());
        if (replay != null && options.Headless) engine.Screen.SetSize(replay.ScreenWidth, replay.ScreenHeight);
        else engine.Screen.SetSize(options.Width, options.Height);
        if ((options.Level ?? replay?.Level) is { } level) engine.Preferences.Override("level", level);
        // The facilities the backend reads are made now, before any scene.
        RenderWorld.Of(engine);
        CanvasSystem.Of(engine);
        AudioOutput.Of(engine);
        ScreenCapture.Of(engine);
        return engine;
    }

    /// <summary>
    /// The engine, or null with the reason written to <paramref name="errors"/> when the content is bad;
    /// <paramref name="content"/> hands over content being read elsewhere.
    /// </summary>
    public static Engine? TryCreateEngine(ProgramOptions options, Replay? replay, TextWriter errors, Func<ContentSet>? content = null)
    {
        try
        {
            return CreateEngine(options, replay, content);
        }
        catch (ContentException e)
        {
            TellBadContent(e, errors);
            return null;
        }
    }

    /// <summary>The report of bad content that ends a run: every problem, one a line, naming its file and line.</summary>
    public static void TellBadContent(ContentException e, TextWriter errors)
        => errors.WriteLine($"bulwark: the game's content is bad:{Environment.NewLine}{e.Message}");

    /// <summary>The exit code of a run refused because its surroundings are unusable: no display, no data folder.</summary>
    public const int EnvironmentError = 3;

    /// <summary>
    /// Everything a run needs before its first frame: the data folder and the files the run will write, checked first;
    /// the replay (read before the engine, so a bad one refuses the run); the engine and the build index of the first
    /// scene. Null, with the reason written to <paramref name="errors"/> in one line and the exit code in
    /// <paramref name="exitCode"/>, when the run cannot start. <paramref name="meanwhile"/>, when given, runs on this
    /// thread once the quick checks have passed, while the content files are read on another (the window opens
    /// meanwhile; <paramref name="reading"/> when the caller began reading them already); a bad content file is then
    /// told after it. The engine is then made as soon as the files are read: the scenes' own check goes on in
    /// <paramref name="reading"/>, and the caller waits for it before the player can play.
    /// </summary>
    public static (Engine Engine, Replay? Replay, int First)? Prepare(ProgramOptions options, TextWriter errors, out int exitCode, Action? meanwhile = null,
        ContentReading? reading = null)
    {
        exitCode = EnvironmentError;
        if (DataFolder.Problem(DataDirectory(options)) is { } folderProblem)
        {
            errors.WriteLine($"bulwark: {folderProblem}");
            return null;
        }
        exitCode = CommandLine.UsageError;
        foreach (var (option, file) in new[] { ("--record", options.Record), ("--screenshot", options.Screenshot) })
        {
            if (file != null && CannotWrite(file) is { } why)
            {
                errors.WriteLine($"bulwark: {option} cannot write {file}: {why}");
                return null;
            }
        }
        var replay = LoadReplay(options, errors, out bool badReplay);
        if (badReplay) return null;
        Engine? engine;
        if (meanwhile == null) engine = TryCreateEngine(options, replay, errors);
        else
        {
            // Reading the content and opening the window each take a good part of the start: the files are read on
            // another thread meanwhile, and the engine is made here, on the thread the game runs on.
            reading ??= new ContentReading(options.ContentDirectory);
            try
            {
                meanwhile();
            }
            catch
            {
                reading.Wait();
                throw;
            }
            engine = TryCreateEngine(options, replay, errors, reading.Files);
        }
        if (engine == null) return null;
        engine.LogFile?.WriteHeader($"Bulwark {ProgramInfo.Version} on {ProgramInfo.System}; data folder {DataDirectory(options)}; content {options.ContentDirectory}; {(options.Headless ? "headless, no renderer" : "window")}");
        int first = FirstScene(engine, options, out var error);
        if (error == null) return (engine, replay, first);
        errors.WriteLine($"bulwark: {error}");
        engine.Dispose();
        return null;
    }

    /// <summary>The data folder the options name, or the usual one.</summary>
    public static string DataDirectory(ProgramOptions options) => options.DataDir is { } dir ? Path.GetFullPath(dir) : DataFolder.Resolve();

    /// <summary>
    /// Why a file the run will write at its end cannot be written, found now so the run does not go for nothing; null
    /// when it can. Nothing is left behind by the check.
    /// </summary>
    internal static string? CannotWrite(string file)
    {
        var full = Path.GetFullPath(file);
        switch (FileSystemChecks.KindOf(full))
        {
            case FileKind.Directory: return "it is a folder";
            case FileKind.Other: return "it is not a regular file";
        }
        var folder = Path.GetDirectoryName(full);
        if (folder != null && FileSystemChecks.KindOf(folder) != FileKind.Directory) return $"there is no folder {folder}";
        try
        {
            if (File.Exists(full)) using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            else using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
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
        if (index >= 0) return index;
        var sceneFile = Path.Combine(options.ContentDirectory, "scenes", options.Scene + ".json");
        var listFile = Path.Combine(options.ContentDirectory, "scenes.json");
        error = File.Exists(sceneFile)
            ? $"the scene '{options.Scene}' ({sceneFile}) is not in the scene list: add \"{options.Scene}\" to the \"scenes\" of {listFile}"
            : $"there is no scene named '{options.Scene}' (the scenes are: {string.Join(", ", engine.Scenes.List.Names)}); a scene is a file scenes/NAME.json listed in {listFile}";
        return index;
    }

    /// <summary>Writes the input recorded during the run to the <c>--record</c> file.</summary>
    public static void SaveRecording(ProgramOptions options, ReplayRecorder? recorder, Engine engine, float frameTime, Replay? replay, TextWriter errors)
    {
        if (options.Record == null || recorder == null) return;
        try
        {
            recorder.ToReplay(frameTime, engine.Screen.Width, engine.Screen.Height, engine.Options.Seed, options.Level ?? replay?.Level).Save(options.Record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"bulwark: could not write the recording {options.Record}: {e.Message}");
        }
    }
}
