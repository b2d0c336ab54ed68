using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Scenes;

public class LifecycleTests
{
    static Recorder Add(Bulwark.Platform.Hosting.Engine engine, string name, List<string> log)
    {
        var r = engine.Objects.Create(name).AddComponent<Recorder>();
        r.log = log;
        r.label = name;
        return r;
    }

    [Fact]
    public void SceneLoad_RunsEveryCreateThenSceneLoadedThenStarts()
    {
        using var w = new TestWorld();
        w.Scene("A", e => { Add(e, "a", w.Record); Add(e, "b", w.Record); });
        w.Start();
        w.Host.Step();
        Assert.Equal(
            ["a.Create", "a.Enable", "b.Create", "b.Enable", "a.SceneLoaded:A", "b.SceneLoaded:A",
             "a.Start", "b.Start", "a.Tick", "b.Tick", "a.LateTick", "b.LateTick"],
            w.Record.Where(s => !s.EndsWith("PhysicsTick")).ToList());
    }
}
