using System.Reflection;
using Bulwark.Game.Flow;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Storage;

namespace Bulwark.Game.Tests;

/// <summary>The tests that touch the game's static events, singletons and attached engine run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game statics";
}

/// <summary>
/// A game run for a test: a fresh engine (seeded, with its own data folder unless one is given), a headless host with
/// scripted input, analytics kept in memory, and the game's static state reset before and after.
/// </summary>
public sealed class GameWorld : IDisposable
{
    readonly string? ownDirectory;

    public GameWorld(int seed = 1, string? dataDirectory = null)
    {
        ResetGameStatics();
        if (dataDirectory == null)
        {
            ownDirectory = Path.Combine(Path.GetTempPath(), "bulwark-tests", Guid.NewGuid().ToString("N"));
            dataDirectory = ownDirectory;
        }
        DataDirectory = dataDirectory;
        Engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory });
        Engine.Analytics.AddSink(Reports);
        GameContext.Attach(Engine);
        Host = new HeadlessHost(Engine) { Input = Input };
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public MemoryAnalyticsSink Reports { get; } = new();

    public string DataDirectory { get; }

    /// <summary>Build indices in the order they were loaded (filled by scenes made with <see cref="Scene"/>).</summary>
    public List<int> Loaded { get; } = [];

    /// <summary>Adds a scene to the scene list.</summary>
    public GameWorld Scene(string name, Action<Engine> build)
    {
        int index = Engine.Scenes.Count;
        Engine.Scenes.List.Add(name, e =>
        {
            Loaded.Add(index);
            build(e);
        });
        return this;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/>; its on starts run in the first frame.</summary>
    public GameWorld Start(int buildIndex = 0)
    {
        Host.Start(buildIndex);
        return this;
    }

    /// <summary>Runs the frames of input queued so far, then one frame more.</summary>
    public void Play()
    {
        Host.RunUntil(() => Input.Finished, 100_000);
        Host.Step();
    }

    /// <summary>Presses the keys in the next frame and runs it.</summary>
    public void Press(params Key[] keys)
    {
        Input.Press(keys);
        Play();
    }

    /// <summary>The reports of one event ("level_started", "level_finished"), as (level, completed) pairs.</summary>
    public List<string> ReportsOf(string eventName) => Reports.Reports.Where(r => r.Event == eventName).Select(Describe).ToList();

    static string Describe(AnalyticsReport r)
        => r.Event == "level_finished" ? $"{r["level"]}:{((bool)r["completed"]! ? "won" : "lost")}:{r["score"]}" : (string)r["level"]!;

    public List<HapticPattern> Haptics => Engine.Haptics.Played.Select(p => p.Pattern).ToList();

    public bool Logged(string fragment) => Engine.Log.Contains(fragment);

    /// <summary>An object with one component, in the scene being built.</summary>
    public static T Add<T>(Engine e, string name, Action<T>? setup = null) where T : Component, new()
    {
        var c = e.Objects.Create(name).AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetGameStatics();
        if (ownDirectory != null)
        {
            try
            {
                Directory.Delete(ownDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Forgets the game's static state: every static event, every static reference to a component or a collaborator,
    /// and the attached engine. Disposing the engine already tears its components down, so they let go of the events
    /// themselves; what is left is what tests hang there directly (handlers of their own on the static events) and the
    /// engine attached for the static helpers, which outlives its engine until the next one is attached.
    /// </summary>
    public static void ResetGameStatics()
    {
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || field.IsInitOnly || field.Name.Contains('<')) continue;
                var t = field.FieldType;
                if (typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t.IsInterface || t == typeof(Engine))
                    field.SetValue(null, null);
            }
        }
    }
}
