using Bulwark.Platform.Devices;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Storage;
using Bulwark.Platform.Timing;
using Bulwark.Platform.Tweening;

namespace Bulwark.Platform.Hosting;

/// <summary>
/// The engine the game runs in: the scene, its clocks, scheduler, devices and services, and the frame loop. Nothing
/// here is static, so a test makes a fresh engine for every case.
/// </summary>
public sealed class Engine : IDisposable
{
    readonly List<IEngineModule> modules = [];
    readonly Dictionary<(Component, string), long> failureCounts = [];
    bool frameRunning;
    bool disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Log = new Log();
        if (options.LogWriter is { } writer) Log.AddWriter(writer);
        Time = new GameTime();
        Objects = new SceneObjects(this);
        Scheduler = new Scheduler(Time, Objects);
        Scenes = new SceneManager(this);
        Tweens = AddModule(new TweenManager(this));
        Random = new RandomSource(options.Seed ?? 0);
        Haptics = new Haptics(() => Time.FrameCount);
        Physics = AddModule(new PhysicsWorld(this));
        if (options.DataDirectory is { } dir)
        {
            // The program checks the folder first (DataFolder.Problem) and refuses to start without it; a caller that
            // did not still gets a game that runs, keeping nothing.
            try
            {
                Directory.CreateDirectory(dir);
                LogFile = new LogFile(Path.Combine(dir, DataFolder.LogFileName));
                Log.AddWriter(LogFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[ENGINE] could not open the log file in {dir}: {e.Message}");
            }
            Preferences = new Preferences(Path.Combine(dir, "preferences.json"), Log);
            Analytics.AddSink(new JsonLinesAnalyticsSink(Path.Combine(dir, "analytics.jsonl"), Log));
        }
        else Preferences = new Preferences(Log);
    }

    public EngineOptions Options { get; }

    /// <summary>Frame, physics and real time, and the time scale.</summary>
    public GameTime Time { get; }

    /// <summary>The live objects, their creation, removal and finds.</summary>
    public SceneObjects Objects { get; }

    /// <summary>The scene list and scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The running tweens; they advance after the delayed calls of each frame.</summary>
    public TweenManager Tweens { get; }

    /// <summary>The template objects by name.</summary>
    public Templates Templates { get; } = new();

    /// <summary>Delayed calls, timed routines and delayed removals.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>This frame's input.</summary>
    public InputState Input { get; } = new();

    /// <summary>The screen size in pixels.</summary>
    public Screen Screen { get; } = new();

    /// <summary>The shared random source.</summary>
    public RandomSource Random { get; }

    /// <summary>Log output.</summary>
    public Log Log { get; }

    /// <summary>The log file in the data folder, or null when there is none.</summary>
    public LogFile? LogFile { get; }

    /// <summary>The persistent preferences store.</summary>
    public Preferences Preferences { get; }

    /// <summary>The analytics service.</summary>
    public Analytics Analytics { get; } = new();

    /// <summary>The haptics facility.</summary>
    public Haptics Haptics { get; }

    /// <summary>The rigid-body physics: bodies, colliders, contacts, queries and layers.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Debug shapes of the last frame (filled only while <see cref="DebugDrawing"/> is on).</summary>
    public DebugDraw DebugDraw { get; } = new();

    /// <summary>Whether components' debug-drawing hooks run at the end of each frame. Default off.</summary>
    public bool DebugDrawing { get; set; }

    /// <summary>Exceptions thrown by hooks, delayed calls and routines; each was also logged as an error.</summary>
    public List<(Component Component, string Hook, Exception Error)> HookFailures { get; } = [];

    /// <summary>Adds a facility to the frame loop (also during a frame: facilities made on first use join at once).</summary>
    public T AddModule<T>(T module) where T : IEngineModule
    {
        modules.Add(module);
        return module;
    }

    /// <summary>The first module of type <typeparamref name="T"/>, or null.</summary>
    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    /// <summary>
    /// Loads the scene at <paramref name="buildIndex"/> now (the boot scene is 0): for the host, before the first frame
    /// or between frames. Game code loads with <see cref="SceneManager.Load(int)"/>, at the end of the frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called during a frame or during a scene load.</exception>
    /// <exception cref="ObjectDisposedException">The engine was disposed.</exception>
    public void LoadFirstScene(int buildIndex = 0)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (frameRunning)
            throw new InvalidOperationException($"LoadFirstScene({buildIndex}) was called during a frame; use Scenes.Load, which loads at the end of the frame");
        if (Scenes.IsLoading)
            throw new InvalidOperationException($"LoadFirstScene({buildIndex}) was called while a scene is being loaded; use Scenes.Load, which loads at the end of the next frame");
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the scene list has {Scenes.Count} scenes");
        Scenes.LoadNow(buildIndex);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaTime"/> real seconds. The order:
    /// <list type="number">
    /// <item>Devices: the input source hands over this frame's touches, pointer, keys and axes.</item>
    /// <item>Time: the real frame time is clamped to the maximum frame delta; game time is real time × time scale.</item>
    /// <item>Physics: as many fixed steps as the accumulated game time allows (at most 8; the rest is dropped). Each
    /// step: pending on starts, physics ticks, routines waiting for a physics step, the world step, then the contact
    /// and trigger hooks (raised by the physics module).</item>
    /// <item>Components not yet started get their on start; then frame ticks; then routines waiting for the next
    /// frame or a time, delayed calls and removals that are due, and the modules' frame advance (tweens).</item>
    /// <item>Late ticks.</item>
    /// <item>End of frame: objects removed this frame go; a scene load asked for this frame happens now.</item>
    /// <item>Debug drawing, when on. The backend then draws and writes screen captures.</item>
    /// </list>
    /// Structural changes asked for by hooks wait for their point in this order (see <see cref="SceneObjects"/>), so no
    /// pass sees the scene change under it.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from inside a frame.</exception>
    /// <exception cref="ObjectDisposedException">The engine was disposed.</exception>
    public void RunFrame(float realDeltaTime, IInputSource? input = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (frameRunning) throw new InvalidOperationException("RunFrame was called during a frame");
        frameRunning = true;
        try
        {
            RunFrameSteps(realDeltaTime, input);
        }
        finally
        {
            frameRunning = false;
        }
    }

    void RunFrameSteps(float realDeltaTime, IInputSource? input)
    {
        Input.BeginFrame();
        int steps = Time.BeginFrame(realDeltaTime);
        input?.Poll(Input, Time.FrameCount);

        if (steps > 0)
        {
            Time.InPhysicsStep = true;
            try
            {
                for (int i = 0; i < steps; i++)
                {
                    Objects.RunStarts();
                    Time.PhysicsStepBegun();
                    Objects.Ticks.Run<PhysicsTickHook>(Objects.Ticks.physicsTickers);
                    Scheduler.RunPhysicsRoutines();
                    for (int m = 0; m < modules.Count; m++) modules[m].PhysicsStep(Time.FixedDeltaTime);
                    Time.PhysicsStepDone();
                }
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        Objects.RunStarts();
        Objects.Ticks.Run<TickHook>(Objects.Ticks.tickers);
        Scheduler.RunFrame();
        for (int m = 0; m < modules.Count; m++) modules[m].FrameAdvance(Time.FrameDeltaTime);

        Objects.Ticks.Run<LateTickHook>(Objects.Ticks.lateTickers);

        Objects.Queue.Drain(DrainPoint.EndOfFrame);

        if (DebugDrawing)
        {
            DebugDraw.Clear();
            Objects.Ticks.RunDebugDraw(DebugDraw);
        }
    }

    /// <summary>Flushes the preferences store; call on quit.</summary>
    public void Quit() => Preferences.Flush();

    /// <summary>
    /// Records a hook that threw. The first failure of each component and hook is logged with its stack; the same
    /// failure again is counted, and logged only at 10, 100, 1,000, … failures, so a tick that fails every frame cannot
    /// flood the log.
    /// </summary>
    internal void HookFailed(Component component, string hook, Exception error)
    {
        HookFailures.Add((component, hook, error));
        if (HookFailures.Count > 1000) HookFailures.RemoveAt(0);
        var key = (component, hook);
        failureCounts.TryGetValue(key, out long count);
        failureCounts[key] = ++count;
        if (count == 1) Log.Error($"[ENGINE] {hook} of {component} failed: {error}");
        else if (IsPowerOfTen(count))
            Log.Error($"[ENGINE] {hook} of {component} failed {count} times so far (last: {error.GetType().Name}: {error.Message}); the first was logged with its stack");
    }

    /// <summary>How many times the hook <paramref name="hook"/> of <paramref name="component"/> has failed.</summary>
    public long FailureCount(Component component, string hook) => failureCounts.TryGetValue((component, hook), out long n) ? n : 0;

    static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    internal void ObjectRemoved(SceneObject root)
    {
        for (int m = 0; m < modules.Count; m++) modules[m].ObjectRemoved(root);
    }

    internal void SceneTornDown()
    {
        // The counts of the old scene's components go with them; a component kept across loads keeps its count.
        foreach (var key in failureCounts.Keys.Where(k => !k.Item1.IsAlive).ToList()) failureCounts.Remove(key);
        for (int m = 0; m < modules.Count; m++) modules[m].SceneTornDown();
    }

    /// <summary>Raises the particle-system-stopped hook on every component of <paramref name="target"/> that has it.</summary>
    public void RaiseParticleSystemStopped(SceneObject target)
    {
        foreach (var c in target.Components.ToArray())
            if (c.hooks.ParticleSystemStopped && c.IsActiveAndEnabled) Objects.Call(c, HookKind.ParticleSystemStopped);
    }

    /// <summary>
    /// Shuts the engine down: the running scene and the objects kept across loads are torn down as for a scene load
    /// (on disable, then on destroy), so components let go of the game's static events and singletons, and only then
    /// are the physics world and the files closed. A hook that throws meanwhile is logged like any hook fault and the
    /// rest goes on. Disposing again does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called during a frame or during a scene load.</exception>
    public void Dispose()
    {
        if (disposed) return;
        // The teardown would change the scene under the pass that is running.
        if (frameRunning) throw new InvalidOperationException("the engine was disposed during a frame; dispose it between frames");
        if (Scenes.IsLoading) throw new InvalidOperationException("the engine was disposed while a scene was being loaded; dispose it between frames");
        disposed = true;
        try
        {
            Objects.TearDownAll();
            SceneTornDown();
        }
        finally
        {
            // What the on destroys stored is kept too.
            try
            {
                Preferences.Flush();
            }
            finally
            {
                Physics.Dispose();
                LogFile?.Dispose();
            }
        }
    }
}
