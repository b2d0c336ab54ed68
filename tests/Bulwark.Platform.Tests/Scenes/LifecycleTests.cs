/*
 * Pins the order in which the engine calls component hooks during scene loads, frames, activation
 * and removal. The order tests build a small scene whose recorders append entries such as "a.Tick"
 * to one shared list, step the host and compare the whole list, so a missing, extra or moved hook
 * fails them. The list grows until it is cleared, so tests clear it to look at one phase alone.
 * Starting the world loads the first scene; Start hooks and ticks come only with the steps after
 * it. A helper component runs a given action in its tick, for changes or failures in the middle of
 * a frame.
 */
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// The log and label are set only after AddComponent returns, so hooks must not run inside it.
    /// Callers therefore add during a scene build or inside a batch.
    /// </summary>
    static Recorder Add(Engine engine, string name, List<string> log, Transform? parent = null)
    {
        var r = engine.Objects.Create(name, parent).AddComponent<Recorder>();
        r.log = log;
        r.label = name;
        return r;
    }

    static List<string> WithoutPhysics(List<string> log) => log.Where(s => !s.EndsWith("PhysicsTick", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Create and Enable come as a pair per object, while SceneLoaded waits until every object has
    /// had its pair.
    /// </summary>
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
            WithoutPhysics(w.Record));
    }

    [Fact]
    public void Destroy_RemovesAtEndOfFrame_AfterLateTicks()
    {
        using var w = new TestWorld();
        Recorder? a = null;
        w.Scene("A", e => { a = Add(e, "a", w.Record); Add(e, "b", w.Record); });
        w.Start();
        w.Host.Step();
        w.Record.Clear();
        var killer = a!.SceneObject.AddComponent<ActionOnTick>();
        // The removal is asked for during Tick, yet a still gets its LateTick before Disable and
        // Destroy. The killer sits on the same object and goes with it.
        killer.action = c => c.Destroy(c.SceneObject);
        w.Host.Step();
        Assert.Equal(["a.Tick", "b.Tick", "a.LateTick", "b.LateTick", "a.Disable", "a.Destroy"], WithoutPhysics(w.Record));
        Assert.False(a.IsAlive);
        Assert.False(Component.IsLive(a));
        w.Record.Clear();
        w.Host.Step();
        Assert.Equal(["b.Tick", "b.LateTick"], WithoutPhysics(w.Record));
    }

    [Fact]
    public void SceneLoad_TearsDownOldScene_KeepsObjectsKeptAcrossLoads()
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            var keeper = Add(e, "keeper", w.Record);
            e.Objects.KeepAcrossLoads(keeper.SceneObject);
            Add(e, "old", w.Record);
        });
        w.Scene("B", e => Add(e, "new", w.Record));
        w.Start();
        w.Host.Step();
        w.Record.Clear();
        // Delayed removals of the old scene go with it; those of kept objects stay.
        w.Engine.Objects.Destroy(w.Engine.Objects.Find("old")!, 100f);
        w.Engine.Objects.Destroy(w.Engine.Objects.Find("keeper")!, 100f);
        // The load waits for the end of the next frame, so the old scene gets one more Tick and
        // LateTick before it is torn down.
        w.Engine.Scenes.Load("B");
        w.Host.Step();
        Assert.Equal(1, w.Engine.Scheduler.PendingRemovals);
        Assert.Equal(
            ["keeper.Tick", "old.Tick", "keeper.LateTick", "old.LateTick",
             "old.Disable", "old.Destroy", "new.Create", "new.Enable", "keeper.SceneLoaded:B", "new.SceneLoaded:B"],
            WithoutPhysics(w.Record));
        w.Record.Clear();
        w.Host.Step();
        // The new object starts in the frame after the load, before the ticks of that frame, even
        // those of the older keeper.
        Assert.Equal(["new.Start", "keeper.Tick", "new.Tick", "keeper.LateTick", "new.LateTick"], WithoutPhysics(w.Record));
        Assert.Equal(new SceneInfo("B", 1), w.Engine.Scenes.Active);
    }

    [Fact]
    public void ComponentCreatedDuringTick_StartsBeforeItsFirstTick_NextFrame()
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            var spawner = e.Objects.Create("spawner").AddComponent<ActionOnTick>();
            spawner.action = c =>
            {
                // The action runs every tick; without this test the second frame would make
                // another object and add to the list.
                if (c.Engine.Time.FrameCount != 1) return;
                // The batch holds back Create and Enable until Add has set the log and label, so
                // both are recorded.
                using (c.Engine.Objects.Batch()) Add(c.Engine, "late", w.Record);
            };
        });
        w.Start();
        w.Host.Step();
        Assert.Equal(["late.Create", "late.Enable"], WithoutPhysics(w.Record));
        w.Host.Step();
        Assert.Equal(["late.Create", "late.Enable", "late.Start", "late.Tick", "late.LateTick"], WithoutPhysics(w.Record));
    }

    [Fact]
    public void InactiveObject_RunsNoHooksUntilActivated_AndDisablingStopsTicks()
    {
        using var w = new TestWorld();
        Recorder? r = null;
        w.Scene("A", e =>
        {
            r = Add(e, "r", w.Record);
            // Hooks wait until the build is over, so an object switched off within it gets not
            // even a Create.
            r.SceneObject.SetActive(false);
        });
        w.Start();
        w.Host.Step();
        Assert.Empty(w.Record);
        r!.SceneObject.SetActive(true);
        w.Host.Step();
        r.Enabled = false;
        w.Host.Step();
        Assert.Equal(["r.Create", "r.Enable", "r.Start", "r.Tick", "r.LateTick", "r.Disable"], WithoutPhysics(w.Record));
    }

    [Fact]
    public void OnlyOverriddenHooksAreCalled_AndAFailingHookIsLoggedNotFatal()
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            // Throws on each of the two steps, so two failures are expected: a failing hook does
            // not switch its component off, nor keep "good" from ticking.
            e.Objects.Create("bad").AddComponent<ActionOnTick>().action = _ => throw new InvalidOperationException("boom");
            Add(e, "good", w.Record);
        });
        w.Start();
        w.Host.Step(2);
        Assert.Equal(2, w.Record.Count(s => s == "good.Tick"));
        Assert.Equal(2, w.Engine.HookFailures.Count);
        Assert.Contains(w.Engine.Log.Lines, l => l.Text.Contains("Tick of bad (ActionOnTick) failed") && l.Text.Contains("boom"));
        // ActionOnTick overrides only Tick, so it must not be listed for physics ticks.
        Assert.DoesNotContain(w.Engine.Objects.Ticks.physicsTickers, c => c is ActionOnTick);
    }

    [Fact]
    public void Starts_RunInCreationOrder_AndASwitchedOffComponentStartsWhenSwitchedOnAgain()
    {
        using var w = new TestWorld();
        Recorder? first = null, second = null, third = null;
        w.Scene("A", e =>
        {
            first = Add(e, "first", w.Record);
            second = Add(e, "second", w.Record);
            third = Add(e, "third", w.Record);
            // An inactive object gets no Create until it is activated, whereas a disabled
            // component on an active object gets its Create during the load. That is why the list
            // below has first.Create but no second.Create.
            first.SceneObject.SetActive(false);
            second.Enabled = false;
        });
        w.Start();
        w.Record.Clear();
        // Enabled in the other order, started in creation order; the third waits for its next enable.
        second!.Enabled = true;
        first!.SceneObject.SetActive(true);
        // The third was enabled by the load but has not started. Disabling it before the step
        // drops it from that frame's starts, and its Start comes after the next Enable.
        third!.Enabled = false;
        w.Host.Step();
        third.Enabled = true;
        w.Host.Step();

        Assert.Equal(
            ["second.Enable", "first.Create", "first.Enable", "third.Disable",
             "first.Start", "second.Start", "first.Tick", "second.Tick", "first.LateTick", "second.LateTick",
             "third.Enable", "third.Start", "first.Tick", "second.Tick", "third.Tick", "first.LateTick", "second.LateTick", "third.LateTick"],
            WithoutPhysics(w.Record));
    }

    /// <summary>Asks for the host's first-scene load while its own scene is being built.</summary>
    public sealed class LoadsOnCreate : Component
    {
        protected internal override void OnCreate() => Engine.LoadFirstScene(0);
    }

    [Fact]
    public void LoadingTheFirstSceneDuringALoad_IsRefused()
    {
        using var w = new TestWorld();
        w.Scene("A", e => e.Objects.Create("loader").AddComponent<LoadsOnCreate>());
        w.Start();

        // The refusal is thrown inside OnCreate and so ends up as a hook failure; the single load
        // and single root show that the running load finished undisturbed.
        var failure = Assert.Single(w.Engine.HookFailures);
        Assert.Contains("while a scene is being loaded", failure.Error.Message);
        Assert.Equal(1, w.Engine.Scenes.LoadCount);
        Assert.Single(w.Engine.Objects.Roots);
    }
}


/// <summary>Runs an action in every frame tick.</summary>
public sealed class ActionOnTick : Component
{
    /// <summary>
    /// Read at each tick, so it can be set after the component is added; while null the tick does
    /// nothing. The component passes itself, giving the action its object and engine.
    /// </summary>
    public Action<Component>? action;

    protected internal override void Tick() => action?.Invoke(this);
}
