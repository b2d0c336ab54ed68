using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests;

/// <summary>Builds small engines and scenes in code for tests, and records the order of hooks.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1, string? dataDirectory = null)
    {
        Engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory });
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public List<string> Record { get; } = [];

    /// <summary>Adds a scene built by <paramref name="build"/> to the scene list.</summary>
    public TestWorld Scene(string name, SceneBuilder build)
    {
        Engine.Scenes.List.Add(name, build);
        return this;
    }

    /// <summary>Loads the first scene and returns the host.</summary>
    public HeadlessHost Start(int buildIndex = 0) => Host.Start(buildIndex);

    public void Dispose() => Engine.Dispose();
}

/// <summary>A component that writes "name.Hook" into a shared list for every hook.</summary>
public class Recorder : Component
{
    public List<string>? log;
    public string label = "";

    void Add(string hook) => log?.Add($"{label}.{hook}");

    protected internal override void OnCreate() => Add("Create");
    protected internal override void OnEnable() => Add("Enable");
    protected internal override void OnStart() => Add("Start");
    protected internal override void Tick() => Add("Tick");
    protected internal override void LateTick() => Add("LateTick");
    protected internal override void PhysicsTick() => Add("PhysicsTick");
    protected internal override void OnDisable() => Add("Disable");
    protected internal override void OnDestroy() => Add("Destroy");
    protected internal override void OnSceneLoaded(SceneInfo scene) => Add("SceneLoaded:" + scene.Name);
}
