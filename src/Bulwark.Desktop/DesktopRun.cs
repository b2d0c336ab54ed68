using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bulwark.Desktop.Devices;
using Bulwark.Desktop.Rendering;
using Bulwark.Desktop.Ui;
using Bulwark.Platform.Content;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Raylib_cs;

namespace Bulwark.Desktop;

/// <summary>
/// The windowed program: a resizable portrait window, the engine run once per displayed frame, the scene and the
/// canvas drawn, sounds played, haptics shown as a shake, captures written at the end of the frame. Esc (or a
/// gamepad's B or Back), losing the focus or minimising opens the pause menu: the game stops advancing and is muted
/// until the player chooses RESUME. F11 and Alt+Enter toggle fullscreen. F5 reads the content folder again and
/// restarts the running scene from it; bad content is listed on screen and in the log, and the scene plays on.
/// </summary>
/// <remarks>
/// The first frames are shown while the last of the content check (every scene laid out once) still runs on another
/// thread: until it has passed, the game runs without the player's input, and bad content it finds ends the run with
/// the same report, and the same exit code, as a bad file found before the window opened. A replay, which must see
/// every frame it recorded, starts only once the check has passed.
/// </remarks>
internal sealed class DesktopRun : IDisposable
{
    /// <summary>The frame time of a recording made without a replay, and of the frames that do not use real time.</summary>
    const float RecordedFrameTime = 1f / 60f;

    /// <summary>Frames run before the bench starts counting, so start-up work is not measured.</summary>
    public const int BenchWarmUp = 30;

    /// <summary>Frames the bench measures when <c>--frames</c> is not given.</summary>
    public const int BenchFrames = 600;

    readonly ProgramOptions options;
    readonly Engine engine;
    readonly SceneRenderer scene;
    readonly CanvasRenderer canvas;
    readonly SoundPlayer sound;
    readonly RaylibInput input = new();
    readonly Replay? replay;
    readonly ScriptedInput? replayInput;
    readonly ReplayRecorder? recorder;
    readonly HapticShake shake = new();
    // Presentation time (the shake, the notices): the sum of the frame times the game was given, so a replay shakes
    // and shows the same picture on every run.
    double presentationTime;
    readonly PauseMenu menu = new();
    bool hadFocus;
    bool wasPaused;
    bool quitChosen;
    bool menuShown;
    ContentNotice? notice;
    // The scenes' check, until it has passed.
    Task<IReadOnlyList<ContentProblem>>? contentCheck;

    internal DesktopRun(ProgramOptions options, Engine engine, Replay? replay = null, Task<IReadOnlyList<ContentProblem>>? contentCheck = null)
    {
        this.options = options;
        this.engine = engine;
        this.replay = replay;
        this.contentCheck = contentCheck;
        replayInput = replay?.CreateInput();
        recorder = options.Record != null ? new ReplayRecorder() : null;
        scene = new SceneRenderer();
        canvas = new CanvasRenderer(engine.Log, FontFolder(options));
        sound = new SoundPlayer(engine.Log);
        ScreenCapture.Of(engine).HasBackend = true;
    }

    /// <summary>What F5 last said about the content, shown at the bottom of the window for a while.</summary>
    sealed record ContentNotice(IReadOnlyList<string> Lines, bool Bad, double Until);

    /// <summary>Seconds a content notice stays up: a good reload briefly, problems long enough to read them.</summary>
    const double GoodNoticeTime = 2.5, BadNoticeTime = 20;

    /// <summary>The content folder whose fonts the text uses: the one played, or the copy next to the program when it has none.</summary>
    static string FontFolder(ProgramOptions options)
        => File.Exists(Path.Combine(options.ContentDirectory, FontCache.BoldFile)) ? options.ContentDirectory : ContentLoader.DefaultDirectory;

    /// <summary>True for runs that drive themselves (a capture, a bench): they never pause.</summary>
    bool Automated => options.Screenshot != null || options.Bench || replay != null;

    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        // The display was asked about while the command line was read.
        if (DisplayCheck.ProblemOfThisProcess() is { } problem)
        {
            errors.WriteLine($"bulwark: {problem}");
            return GameSetup.EnvironmentError;
        }
        StartupProfile.Begin(GameSetup.DataDirectory(options));
        // Reading the content is the longest part of the start: it begins before anything else, on another thread.
        var reading = new ContentReading(options.ContentDirectory);
        if (GameSetup.Prepare(options, errors, out int refused, () => OpenWindow(options), reading) is not var (engineMade, replay, first))
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            return refused;
        }
        using var engine = engineMade;
        var renderer = GraphicsInfo.Describe();
        engine.LogFile?.WriteLine($"[START] renderer: {renderer}");
        try
        {
            using var run = new DesktopRun(options, engine, replay, reading.Built);
            if (replay != null) run.ContentChecked(wait: true);
            engine.LoadFirstScene(first);
            var (exitCode, stats) = run.Loop(output, errors);
            if (stats != null) output.WriteLine(stats.Format($"bench engine scene={engine.Scenes.Active.Name} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
            if (run.FirstFrameAfterStart is { } shown) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench first frame {shown.TotalMilliseconds:0} ms after the process started"));
            return exitCode;
        }
        catch (ContentException e)
        {
            // Found by the check once the game had started, or a scene that could not be built while the check still
            // ran (one of the check's problems): the report is the check's, with all of them.
            if (reading.Problems() is not { Count: > 0 } problems) return Crash.Report(e, engine, GameSetup.DataDirectory(options), renderer, errors);
            GameSetup.TellBadContent(new ContentException(problems), errors);
            return CommandLine.UsageError;
        }
        catch (Exception e)
        {
            return Crash.Report(e, engine, GameSetup.DataDirectory(options), renderer, errors);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window (the caller has checked that there is a display).</summary>
    public static void OpenWindow(ProgramOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        try
        {
            Raylib.InitWindow(options.Width, options.Height, "Bulwark");
        }
        finally
        {
            // The window has its own connection now (or none will be had).
            DisplayCheck.LetGo();
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        SetWindowIcon();
        Raylib.SetWindowMinSize(180, 320);
        // Esc pauses the game; it never closes the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(options.Bench ? 0 : refresh > 0 ? refresh : 60);
    }

    /// <summary>Gives the window the game's icon (the title bar, the task bar, the window switcher).</summary>
    static void SetWindowIcon()
    {
        var icon = Raylib.LoadImageFromMemory(".png", GameIcon.Png(WindowIconSize));
        try
        {
            Raylib.SetWindowIcon(icon);
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }

    /// <summary>The window icon's size in pixels: window managers scale it down for the title bar.</summary>
    const int WindowIconSize = 64;

    /// <summary>The canvas renderer (the bench replays its last frame's quads).</summary>
    internal CanvasRenderer Canvas => canvas;

    /// <summary>The scene renderer (the bench replays its last frame's batches).</summary>
    internal SceneRenderer Scene => scene;

    /// <summary>With <c>--bench</c>, the time from the start of the process to the end of the first frame drawn.</summary>
    internal TimeSpan? FirstFrameAfterStart { get; private set; }

    /// <summary>Runs frames until the window closes, the frames are done or the capture is written; returns the exit code and the bench figures.</summary>
    internal (int ExitCode, FrameStats? Stats) Loop(TextWriter output, TextWriter errors)
    {
        int measure = options.Frames ?? (options.Bench ? BenchFrames : int.MaxValue);
        var stats = options.Bench ? new FrameStats(measure) : null;
        long frames = 0;
        var frameClock = new Stopwatch();
        int exitCode = 0;
        while (!Raylib.WindowShouldClose() && !quitChosen)
        {
            frameClock.Restart();
            if (stats != null && frames >= BenchWarmUp) stats.BeginFrame();
            input.BeginFrame();
            if (input.WasPressed(KeyboardKey.F5)) ReloadContent();
            bool paused = UpdatePause();
            if (quitChosen) break;
            int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
            engine.Screen.SetSize(width, height);
            float dt = Raylib.GetFrameTime();
            AudioOutput.Of(engine).Muted = paused;
            bool contentGood = ContentChecked(wait: false);
            if (!paused)
            {
                // A replay plays at its own fixed frame time, and a run being recorded at the frame time its
                // recording will be played at, so that playing it back gives the game that was played. The first
                // frame after a pause does not make up for the time spent paused, and the first two frames not for
                // the start's work (the window, the level built, the shaders compiled), which would have the second
                // frame run a tenth of a second of physics steps at once. The player's input counts once the content
                // is known to be good.
                float frameTime = replayInput != null ? replay!.FrameTime
                    : recorder != null || wasPaused || frames < 2 ? RecordedFrameTime : dt;
                if (replayInput != null) engine.RunFrame(frameTime, replayInput);
                else engine.RunFrame(frameTime, contentGood ? input : null);
                presentationTime += frameTime;
                recorder?.Capture(engine.Input);
                frames++;
            }
            else
            {
                input.Reset();
                presentationTime += dt;
            }
            wasPaused = paused;
            sound.Play(AudioOutput.Of(engine).TakePending());
            double now = presentationTime;
            shake.Add(engine.Haptics.TakePending(), now);
            var offset = shake.Offset(now, height);

            Raylib.BeginDrawing();
            scene.Draw(engine, offset, (float)engine.Time.Time);
            canvas.Draw(engine, offset);
            if (options.PauseMenu && frames == options.AtFrame && !menuShown)
            {
                menu.Open();
                menuShown = true;
            }
            if (menu.IsOpen) DrawPauseMenu(width, height);
            DrawNotice(width, height);
            bool quit = false;
            var captures = ScreenCapture.Of(engine).TakePending();
            if (options.Screenshot != null && frames == options.AtFrame && (!paused || options.PauseMenu))
            {
                captures = [.. captures, new CaptureRequest(options.Screenshot, 1, engine.Time.FrameCount)];
                quit = true;
            }
            if (captures.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                foreach (var capture in captures)
                {
                    bool written = Capture(capture.Path, capture.SuperSize);
                    ScreenCapture.Of(engine).Report(capture, written ? null : $"could not write {capture.Path}");
                    if (!written)
                    {
                        errors.WriteLine($"bulwark: could not write {capture.Path}");
                        if (quit) exitCode = 1;
                    }
                    else if (quit) output.WriteLine($"screenshot: {capture.Path} {width}x{height} frame={frames}");
                }
            }
            Raylib.EndDrawing();

            // How long the player waits for the first picture: from the start of the process to the first frame shown.
            if (stats != null && FirstFrameAfterStart == null)
            {
                using var process = Process.GetCurrentProcess();
                FirstFrameAfterStart = DateTime.Now - process.StartTime;
            }
            if (stats != null && frames > BenchWarmUp) stats.Add(frameClock.Elapsed.TotalMilliseconds);
            if (quit) break;
            if (stats != null ? stats.Count >= measure : frames >= measure) break;
            if (replayInput is { Finished: true }) break;
        }
        // A run of a few frames may end before the check: it does not end well unless the content is good.
        ContentChecked(wait: true);
        engine.Quit();
        GameSetup.SaveRecording(options, recorder, engine, replay?.FrameTime ?? RecordedFrameTime, replay, errors);
        return (exitCode, stats);
    }

    /// <summary>
    /// True once the scenes' check has passed; false while it still runs (with <paramref name="wait"/>, it is waited
    /// for instead).
    /// </summary>
    /// <exception cref="ContentException">The check found bad content.</exception>
    internal bool ContentChecked(bool wait)
    {
        if (contentCheck == null) return true;
        if (!wait && !contentCheck.IsCompleted) return false;
        var problems = contentCheck.GetAwaiter().GetResult();
        if (problems.Count > 0) throw new ContentException(problems);
        contentCheck = null;
        return true;
    }

    /// <summary>Host keys and the pause menu; whether the game stands still this frame.</summary>
    bool UpdatePause()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (input.WasPressed(KeyboardKey.F11) || input.WasPressed(KeyboardKey.Enter) && alt) Raylib.ToggleBorderlessWindowed();
        if (Automated) return menu.IsOpen;
        bool focused = Raylib.IsWindowFocused();
        // Without a window manager a window may never get the focus: only a focus that was had and lost pauses. The
        // menu then stays open when the focus comes back, until the player chooses to play on.
        if (focused) hadFocus = true;
        if ((hadFocus && !focused) || Raylib.IsWindowMinimized()) menu.Open();
        bool wasOpen = menu.IsOpen;
        var choice = menu.Handle(new PauseMenuInput(
            Back: input.WasPressed(KeyboardKey.Escape) || RaylibInput.PadPressed(GamepadButton.RightFaceRight) || RaylibInput.PadPressed(GamepadButton.MiddleLeft),
            Up: input.WasPressed(KeyboardKey.Up) || input.WasPressed(KeyboardKey.W) || RaylibInput.PadPressed(GamepadButton.LeftFaceUp),
            Down: input.WasPressed(KeyboardKey.Down) || input.WasPressed(KeyboardKey.S) || RaylibInput.PadPressed(GamepadButton.LeftFaceDown),
            Choose: input.WasPressed(KeyboardKey.Space) || input.WasPressed(KeyboardKey.Enter) && !alt
                || RaylibInput.PadPressed(GamepadButton.RightFaceDown) || RaylibInput.PadPressed(GamepadButton.MiddleRight),
            Pointer: Raylib.GetMousePosition(),
            Clicked: Raylib.IsMouseButtonPressed(MouseButton.Left)), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        switch (choice)
        {
            case PauseChoice.Fullscreen: Raylib.ToggleBorderlessWindowed(); break;
            case PauseChoice.Quit: quitChosen = true; break;
        }
        // The frame in which the menu closes still stands still, so the key or click that closed it is not the game's.
        return wasOpen || menu.IsOpen;
    }

    /// <summary>
    /// F5: the content folder read again. Good content restarts the running scene from the new files; bad content
    /// leaves the scene playing, and its problems go to the log and to the bottom of the window.
    /// </summary>
    void ReloadContent()
    {
        double now = presentationTime;
        try
        {
            Bulwark.Game.GameSetup.Reload(engine, options.ContentDirectory);
            engine.Log.Info($"[CONTENT] reloaded {options.ContentDirectory}; restarting {engine.Scenes.Active.Name}");
            notice = new ContentNotice([$"content reloaded from {options.ContentDirectory}"], false, now + GoodNoticeTime);
        }
        catch (ContentException e)
        {
            var lines = e.Problems.Select(p => p.ToString()).ToList();
            engine.Log.Error($"[CONTENT] {options.ContentDirectory} was not reloaded, {lines.Count} problem(s); the running scene plays on:{Environment.NewLine}{string.Join(Environment.NewLine, lines)}");
            notice = new ContentNotice([$"content NOT reloaded: {lines.Count} problem(s); the scene plays on", .. lines], true, now + BadNoticeTime);
        }
    }

    void DrawNotice(int width, int height)
    {
        if (notice == null) return;
        if (presentationTime > notice.Until)
        {
            notice = null;
            return;
        }
        DrawNotice(notice, width, height);
    }

    /// <summary>A notice's lines at the foot of the window (apart from the check above, which runs every frame, so that it allocates nothing).</summary>
    void DrawNotice(ContentNotice notice, int width, int height)
    {
        const int maxLines = 12;
        float size = MathF.Max(12f, MathF.Min(18f, width / 40f));
        var (font, spacing) = canvas.Fonts.Get(false, size);
        // Long problems wrap at the window's edge, so the line and column a designer looks for stay in view.
        var lines = notice.Lines.SelectMany(l => Wrap(font, l, size, spacing, width - 16f)).ToList();
        if (lines.Count > maxLines) lines = [.. lines.Take(maxLines - 1), $"… {lines.Count - maxLines + 1} more lines: see the log"];
        float line = size * 1.25f, top = height - line * lines.Count - 8f;
        Raylib.DrawRectangle(0, (int)top - 6, width, height - (int)top + 6, notice.Bad ? new Raylib_cs.Color(90, 10, 10, 220) : new Raylib_cs.Color(10, 60, 30, 200));
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2(8f, MathF.Round(top + i * line)), size, spacing, Raylib_cs.Color.White);
    }

    /// <summary>A line of text cut into lines no wider than <paramref name="width"/> pixels, at spaces where it can.</summary>
    static IEnumerable<string> Wrap(Font font, string text, float size, float spacing, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, longer, size, spacing).X > width)
            {
                yield return line;
                line = "  " + word;
            }
            else line = longer;
        }
        yield return line;
    }

    void DrawPauseMenu(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(20, 24, 32, 170));
        float size = PauseMenu.TextSize(height);
        var (font, spacing) = canvas.Fonts.Get(true, size * 1.4f);
        DrawCentered(font, "PAUSED", new Vector2(width / 2f, height * 0.33f), size * 1.4f, spacing, Raylib_cs.Color.White);
        var (itemFont, itemSpacing) = canvas.Fonts.Get(true, size);
        for (int i = 0; i < PauseMenu.Items.Count; i++)
        {
            var (x, y, w, h) = PauseMenu.ItemBounds(i, width, height);
            bool selected = i == menu.Selected;
            var box = new Rectangle(x, y, w, h);
            Raylib.DrawRectangleRounded(box, 0.45f, 12, selected ? new Raylib_cs.Color(255, 204, 51, 255) : new Raylib_cs.Color(240, 244, 250, 235));
            if (selected) Raylib.DrawRectangleRoundedLinesEx(box, 0.45f, 12, MathF.Max(2f, size / 8f), new Raylib_cs.Color(40, 44, 60, 255));
            var label = PauseMenu.Items[i].Label;
            if (PauseMenu.Items[i].Choice == PauseChoice.Fullscreen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) label = "WINDOWED";
            DrawCentered(itemFont, label, new Vector2(x + w / 2f, y + h / 2f), size, itemSpacing, new Raylib_cs.Color(40, 44, 60, 255));
        }
        float small = MathF.Max(12f, height / 45f);
        var (smallFont, smallSpacing) = canvas.Fonts.Get(false, small);
        var (_, lastY, _, lastH) = PauseMenu.ItemBounds(PauseMenu.Items.Count - 1, width, height);
        DrawCentered(smallFont, "click RESUME, or press Esc, to play on", new Vector2(width / 2f, lastY + lastH + small * 2f), small, smallSpacing, new Raylib_cs.Color(230, 236, 245, 255));
    }

    static void DrawCentered(Font font, string text, Vector2 center, float size, float spacing, Raylib_cs.Color color)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(center.X - measured.X / 2f), MathF.Round(center.Y - measured.Y / 2f)), size, spacing, color);
    }

    /// <summary>
    /// Writes what is drawn so far to a PNG file (read from the screen, since Raylib's own capture ignores folders); a
    /// size factor above 1 scales the picture up.
    /// </summary>
    bool Capture(string path, int superSize)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (superSize > 1) Raylib.ImageResize(ref image, image.Width * superSize, image.Height * superSize);
            bool ok = Raylib.ExportImage(image, path);
            if (ok) engine.Log.Info($"[CAPTURE] {path}");
            else engine.Log.Error($"[CAPTURE] could not write {path}");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        sound.Dispose();
        canvas.Dispose();
        scene.Dispose();
    }
}
