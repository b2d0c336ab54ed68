using System.Diagnostics;
using System.Numerics;
using Bulwark.Desktop.Devices;
using Bulwark.Desktop.Rendering;
using Bulwark.Desktop.Ui;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Raylib_cs;

namespace Bulwark.Desktop;

/// <summary>
/// The windowed program: a resizable portrait window, the engine run once per displayed frame, the scene and the
/// canvas drawn, sounds played, haptics shown as a shake, captures written at the end of the frame. Esc, losing the
/// focus or minimising pauses: the game stops advancing, is muted, and a small overlay says how to go on. F11 and
/// Alt+Enter toggle fullscreen.
/// </summary>
internal sealed class DesktopRun : IDisposable
{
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
    readonly Stopwatch clock = Stopwatch.StartNew();
    bool escapePaused;
    bool hadFocus;
    bool wasPaused;

    internal DesktopRun(ProgramOptions options, Engine engine, Replay? replay = null)
    {
        this.options = options;
        this.engine = engine;
        this.replay = replay;
        replayInput = replay?.CreateInput();
        recorder = options.Record != null ? new ReplayRecorder() : null;
        scene = new SceneRenderer();
        canvas = new CanvasRenderer(engine.Log);
        sound = new SoundPlayer(engine.Log);
        ScreenCapture.Of(engine).HasBackend = true;
    }

    /// <summary>True for runs that drive themselves (a capture, a bench): they never pause.</summary>
    bool Automated => options.Screenshot != null || options.Bench || replay != null;

    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            errors.WriteLine($"bulwark: {problem}");
            return GameSetup.EnvironmentError;
        }
        if (GameSetup.Prepare(options, errors, out int refused) is not var (engineMade, replay, first)) return refused;
        using var engine = engineMade;
        OpenWindow(options);
        var renderer = GraphicsInfo.Describe();
        engine.LogFile?.WriteLine($"[START] renderer: {renderer}");
        try
        {
            using var run = new DesktopRun(options, engine, replay);
            engine.LoadFirstScene(first);
            var (exitCode, stats) = run.Loop(output, errors);
            if (stats != null) output.WriteLine(stats.Format($"bench engine scene={engine.Scenes.Active.Name} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
            return exitCode;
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
        Raylib.InitWindow(options.Width, options.Height, "Bulwark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        Raylib.SetWindowMinSize(180, 320);
        // Esc pauses the game; it never closes the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(options.Bench ? 0 : refresh > 0 ? refresh : 60);
    }

    /// <summary>The scene renderer (the bench replays its last frame's batches).</summary>
    internal SceneRenderer Scene => scene;

    /// <summary>Runs frames until the window closes, the frames are done or the capture is written; returns the exit code and the bench figures.</summary>
    internal (int ExitCode, FrameStats? Stats) Loop(TextWriter output, TextWriter errors)
    {
        var stats = options.Bench ? new FrameStats() : null;
        int measure = options.Frames ?? (options.Bench ? BenchFrames : int.MaxValue);
        long frames = 0;
        var frameClock = new Stopwatch();
        int exitCode = 0;
        while (!Raylib.WindowShouldClose())
        {
            frameClock.Restart();
            bool paused = UpdatePause();
            int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
            engine.Screen.SetSize(width, height);
            float dt = Raylib.GetFrameTime();
            AudioOutput.Of(engine).Muted = paused;
            if (!paused)
            {
                // A replay plays at its own fixed frame time. The first frame after a pause does not make up for
                // the time spent paused.
                if (replayInput != null) engine.RunFrame(replay!.FrameTime, replayInput);
                else engine.RunFrame(wasPaused ? 1f / 60f : dt, input);
                recorder?.Capture(engine.Input);
                frames++;
            }
            else input.Reset();
            wasPaused = paused;
            sound.Play(AudioOutput.Of(engine).TakePending());
            double now = clock.Elapsed.TotalSeconds;
            shake.Add(engine.Haptics.TakePending(), now);
            var offset = shake.Offset(now, height);

            Raylib.BeginDrawing();
            scene.Draw(engine, offset, (float)engine.Time.Time);
            canvas.Draw(engine, offset);
            if (paused) DrawPauseOverlay(width, height);
            bool quit = false;
            var captures = ScreenCapture.Of(engine).TakePending().ToList();
            if (options.Screenshot != null && frames == options.AtFrame && !paused)
            {
                captures.Add(new CaptureRequest(options.Screenshot, 1, engine.Time.FrameCount));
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

            if (stats != null && frames > BenchWarmUp) stats.Add(frameClock.Elapsed.TotalMilliseconds);
            if (quit) break;
            if (stats != null ? stats.Count >= measure : frames >= measure) break;
            if (replayInput is { Finished: true }) break;
        }
        engine.Quit();
        GameSetup.SaveRecording(options, recorder, engine, replay?.FrameTime ?? 1f / 60f, replay, errors);
        return (exitCode, stats);
    }

    /// <summary>Host keys, and whether the game is paused this frame.</summary>
    bool UpdatePause()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            Raylib.ToggleBorderlessWindowed();
        if (Automated) return false;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) escapePaused = !escapePaused;
        else if (escapePaused && Raylib.IsMouseButtonPressed(MouseButton.Left)) escapePaused = false;
        bool focused = Raylib.IsWindowFocused();
        // Without a window manager a window may never get the focus: only a focus that was had and lost pauses.
        if (focused) hadFocus = true;
        return escapePaused || (hadFocus && !focused) || Raylib.IsWindowMinimized();
    }

    void DrawPauseOverlay(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(20, 24, 32, 150));
        float size = MathF.Max(18f, height / 16f);
        var (font, spacing) = canvas.Fonts.Get(true, size);
        DrawCentered(font, "PAUSED", new Vector2(width / 2f, height / 2f - size * 0.6f), size, spacing, Raylib_cs.Color.White);
        float small = MathF.Max(12f, height / 40f);
        var (smallFont, smallSpacing) = canvas.Fonts.Get(false, small);
        DrawCentered(smallFont, "press Esc or click to play on", new Vector2(width / 2f, height / 2f + size * 0.5f), small, smallSpacing, new Raylib_cs.Color(230, 236, 245, 255));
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
