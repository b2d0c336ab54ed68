using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// Loading scenes of the scene list. A load asked for during a frame happens at the end of that frame: the running
/// scene is torn down (on disable, on destroy; objects kept across loads stay), every object of the new scene is
/// attached and gets its on create and on enable, then every live component gets the scene-loaded notice, and on
/// start comes before the first tick of the next frame.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>The scene list. Replace its entries before the first load.</summary>
    public SceneList List { get; set; } = new();

    /// <summary>The running scene; <see cref="SceneInfo.None"/> before the first load.</summary>
    public SceneInfo Active { get; private set; } = SceneInfo.None;

    /// <summary>Number of scenes in the list.</summary>
    public int Count => List.Count;

    /// <summary>Scenes loaded so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>True when a load waits for the end of this frame.</summary>
    public bool LoadPending => engine.Objects.Queue.LoadPending;

    /// <summary>True while a scene is being torn down or built.</summary>
    internal bool IsLoading { get; private set; }

    /// <summary>
    /// Loads the scene at <paramref name="buildIndex"/> at the end of this frame (of the next frame, when asked between
    /// frames or by a hook of a scene being loaded). A later request in the same frame replaces this one.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No scene has that index.</exception>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= List.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"the scene list has {List.Count} scenes");
        engine.Objects.Queue.RequestLoad(buildIndex);
    }

    /// <summary>Loads the scene named <paramref name="name"/> at the end of this frame, like <see cref="Load(int)"/>.</summary>
    /// <exception cref="ArgumentException">No scene has that name.</exception>
    public void Load(string name)
    {
        var index = List.IndexOf(name);
        if (index < 0)
        {
            var where = List.File is { } file ? $"; add \"{name}\" to the \"scenes\" of {file}" : "";
            throw new ArgumentException($"there is no scene named '{name}' in the scene list{where}", nameof(name));
        }
        engine.Objects.Queue.RequestLoad(index);
    }

    /// <summary>Reloads the running scene at the end of this frame.</summary>
    public void Reload() => Load(Active.BuildIndex);

    /// <summary>
    /// Tears down the running scene and builds the scene at <paramref name="buildIndex"/>, running its hooks. Called
    /// at the end of a frame, or by the host between frames; never while a pass over the scene runs.
    /// </summary>
    internal void LoadNow(int buildIndex)
    {
        if (IsLoading) throw new InvalidOperationException($"scene {buildIndex} cannot be loaded while another scene is being loaded; Scenes.Load loads it at the end of the next frame");
        IsLoading = true;
        try
        {
            TearDownAndBuild(buildIndex);
        }
        finally
        {
            IsLoading = false;
        }
    }

    void TearDownAndBuild(int buildIndex)
    {
        engine.Preferences.Flush();
        engine.Objects.TearDownScene();
        engine.SceneTornDown();
        var info = new SceneInfo(List.NameOf(buildIndex), buildIndex);
        Active = info;
        LoadCount++;
        engine.Time.SceneLoaded();
        engine.Objects.BeginBatch();
        try
        {
            List.BuilderOf(buildIndex)(engine);
        }
        finally
        {
            engine.Objects.EndBatch();
        }
        foreach (var c in engine.Objects.AllComponents.ToArray())
        {
            if (!c.hooks.SceneLoaded || c.state is ComponentState.Attached or ComponentState.Destroyed) continue;
            try
            {
                c.OnSceneLoaded(info);
            }
            catch (Exception e)
            {
                engine.HookFailed(c, "OnSceneLoaded", e);
            }
        }
        // What the new scene's hooks removed goes now: the load is the last thing of its frame.
        engine.Objects.Compact();
    }
}
