/*
 * Drives a test world through scene loads, removals and activations, and checks which hooks ran
 * and which objects and components are left. The small components act from inside their own hooks
 * (spawning, reparenting, loading a scene or running a delegate), which puts the change in the
 * middle of a removal or activation. Recorders write entries of the form "label.Hook" into the
 * world's shared Record list, so order and absence can both be asserted. Each test registers its
 * scenes first, then calls Start, and steps the host to let frames and pending work run.
 */
using System.Collections;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Regression;

/// <summary>Faults of the scene lifecycle found by probing it; each test failed before its fix.</summary>
public class LifecycleRegressionTests
{
    /// <summary>Makes an object with a recorder when one of its own hooks runs.</summary>
    public sealed class SpawnOnHook : Component
    {
        /// <summary>
        /// Has to equal the name a hook passes to Spawn, "Disable" or "Destroy", and be set before
        /// the object is torn down.
        /// </summary>
        public string hook = "";
        public List<string>? log;

        /// <summary>
        /// Chooses the ghost's parent: true hangs it under the dying object, false makes it a root
        /// of its own, which no dying parent could take along.
        /// </summary>
        public bool underSelf;

        void Spawn(string which)
        {
            // Both hooks call Spawn during one teardown; this test lets just the chosen one
            // through, so a single ghost is made at a known moment.
            if (which != hook) return;
            var r = Engine.Objects.Create("ghost", underSelf ? Transform : null).AddComponent<Recorder>();
            r.log = log;
            r.label = "ghost";
        }

        protected internal override void OnDisable() => Spawn("Disable");

        protected internal override void OnDestroy() => Spawn("Destroy");
    }

    [Theory]
    [InlineData("Disable")]
    [InlineData("Destroy")]
    public void ObjectMadeWhileASceneIsTornDown_GoesWithThatScene(string hook)
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            var s = e.Objects.Create("dying").AddComponent<SpawnOnHook>();
            s.hook = hook;
            s.log = w.Record;
        });
        w.Scene("B", e =>
        {
            var r = e.Objects.Create("new").AddComponent<Recorder>();
            r.log = w.Record;
            r.label = "new";
        });
        w.Start();
        w.Host.Step();
        // A is torn down as part of this load, so the ghost is born when its scene is already
        // going. It is a root, so only its belonging to A can remove it.
        w.Engine.Scenes.Load("B");
        w.Host.Step(2);

        // Roots and components are checked apart, since an object could leave the roots while its
        // component stayed listed.
        Assert.Equal(["new"], w.Engine.Objects.Roots.Select(o => o.Name));
        Assert.Equal(["new"], w.Engine.Objects.AllComponents.Select(c => c.Name));
        Assert.DoesNotContain(w.Record, s => s.StartsWith("ghost.", StringComparison.Ordinal));
        // The dying object has no recorder and the ghost must leave no entry, so the first entry
        // of the whole run has to come from scene B.
        Assert.Equal("new.Create", w.Record[0]);
    }

    [Fact]
    public void ActivatingAnInactiveObjectInsideABatch_EnablesItWhenTheBatchEnds()
    {
        using var w = new TestWorld();
        Recorder? r = null;
        w.Scene("A", e =>
        {
            r = e.Objects.Create("sleeper").AddComponent<Recorder>();
            r.log = w.Record;
            r.label = "sleeper";
            // Switched off while the scene is still being built, so neither Create nor Enable has
            // run by the time the batch opens; the empty record inside the batch proves it.
            r.SceneObject.SetActive(false);
        });
        w.Start();
        w.Host.Step();

        using (w.Engine.Objects.Batch())
        {
            // The object is marked active here, but its hooks are held back until the batch is
            // disposed.
            r!.SceneObject.SetActive(true);
            Assert.Empty(w.Record);
        }
        // No step lies between the end of the batch and this check: disposing the batch itself
        // runs the hooks, Create before Enable. The first Tick needs the next frame.
        Assert.Equal(["sleeper.Create", "sleeper.Enable"], w.Record);
        w.Host.Step();
        Assert.Contains("sleeper.Tick", w.Record);
    }

    /// <summary>Calls the host's first-scene load from its frame tick, then goes on using its own object.</summary>
    public sealed class LoadsFromTick : Component
    {
        protected internal override void Tick()
        {
            // The refusal is thrown out of this call, so Tick ends here and lands in the engine's
            // hook failures; the next line is reached only if the load is let through.
            Engine.LoadFirstScene(1);
            SceneObject.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void LoadingTheFirstSceneFromATick_IsRefusedAndTheFrameGoesOn()
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            for (int i = 0; i < 2; i++)
            {
                var r = e.Objects.Create("before " + i).AddComponent<Recorder>();
                r.log = w.Record;
                r.label = "before " + i;
            }
            // Made after the two recorders, so the load is attempted with other live objects in
            // the scene whose later hooks can be watched.
            e.Objects.Create("loader").AddComponent<LoadsFromTick>();
        });
        w.Scene("Empty", _ => { });
        w.Start();

        w.Host.Step();

        var failure = Assert.Single(w.Engine.HookFailures);
        Assert.IsType<LoadsFromTick>(failure.Component);
        Assert.IsType<InvalidOperationException>(failure.Error);
        Assert.Contains("Scenes.Load", failure.Error.Message);
        Assert.Equal("A", w.Engine.Scenes.Active.Name);
        // The load made by Start is the one counted; the refused one must not add to it.
        Assert.Equal(1, w.Engine.Scenes.LoadCount);
        // LateTick belongs to a later part of the same frame than Tick, so an entry from both
        // recorders shows that the failure did not cut the frame short.
        Assert.Equal(["before 0.LateTick", "before 1.LateTick"], w.Record.Where(s => s.EndsWith(".LateTick", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Disable")]
    [InlineData("Destroy")]
    public void ObjectMadeUnderADyingObjectByItsHooks_GoesWithIt(string hook)
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            var s = e.Objects.Create("dying").AddComponent<SpawnOnHook>();
            s.hook = hook;
            // With the ghost under the dying object, its removal has to include a child that did
            // not exist when the removal was asked for. No log is set, since only what remains is
            // checked.
            s.underSelf = true;
        });
        w.Start();
        w.Host.Step();
        w.Engine.Objects.Destroy(w.Engine.Objects.Find("dying")!);
        w.Host.Step();

        Assert.Empty(w.Engine.Objects.Roots);
        Assert.Empty(w.Engine.Objects.AllComponents);
    }

    /// <summary>Moves its object out of its parent when it is switched off: to the root, or under another object.</summary>
    public sealed class LeavesOnDisable : Component
    {
        /// <summary>
        /// Null, the default, moves the object to the root; otherwise it becomes a child of this
        /// transform.
        /// </summary>
        public Transform? to;

        protected internal override void OnDisable() => Transform.SetParent(to);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildMovedOutWhileItsParentIsRemoved_IsRemovedWhereItWent(bool underAnObjectThatStays)
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            var stays = e.Objects.Create("stays");
            var parent = e.Objects.Create("parent");
            // Only the parent is destroyed below. The child is due to go as part of that tree, and
            // leaves the tree from its own OnDisable halfway through.
            var leaver = e.Objects.Create("child", parent.Transform).AddComponent<LeavesOnDisable>();
            if (underAnObjectThatStays) leaver.to = stays.Transform;
        });
        w.Start();
        w.Host.Step();
        w.Engine.Objects.Destroy(w.Engine.Objects.Find("parent")!);
        w.Host.Step();
        var stays = Assert.Single(w.Engine.Objects.Roots);
        // A child that escaped to the root would be a second root beside "stays"; one that escaped
        // under "stays" would show up in its children. The two cases therefore need both this
        // check and the next.
        Assert.Equal("stays", stays.Name);
        Assert.Empty(stays.Transform.Children);
        Assert.Empty(w.Engine.Objects.AllComponents);
    }

    /// <summary>Runs the test's code from its hooks.</summary>
    public sealed class OnHook : Component
    {
        /// <summary>
        /// Each delegate is given the component it runs on, and may replace or clear these fields
        /// while it runs. A hook whose delegate is null does nothing.
        /// </summary>
        public Action<OnHook>? enable, disable, destroy;

        protected internal override void OnEnable() => enable?.Invoke(this);

        protected internal override void OnDisable() => disable?.Invoke(this);

        protected internal override void OnDestroy() => destroy?.Invoke(this);
    }

    /// <summary>
    /// The object's name doubles as the label, so a recorder made as "r" writes "r.Disable". Usable
    /// inside a scene callback as well as on a running world.
    /// </summary>
    static Recorder Record(TestWorld w, string name, Transform? parent = null)
    {
        var r = w.Engine.Objects.Create(name, parent).AddComponent<Recorder>();
        r.log = w.Record;
        r.label = name;
        return r;
    }

    [Fact]
    public void ComponentSwitchedBackOnWhileItsObjectIsRemoved_GetsNoEnableBetweenItsDisableAndDestroy()
    {
        using var w = new TestWorld();
        Recorder? r = null;
        w.Scene("A", e =>
        {
            r = Record(w, "r");
            // Sits on the same object as the recorder, so the off-and-on switch happens while that
            // object's components are being taken down.
            r.SceneObject.AddComponent<OnHook>().disable = _ =>
            {
                r.Enabled = false;
                r.Enabled = true;
            };
        });
        w.Start();
        w.Host.Step();
        // Drops the Create and Enable entries of the start, so an Enable found below can only come
        // from the removal.
        w.Record.Clear();
        w.Engine.Objects.Destroy(r!.SceneObject);
        w.Host.Step();
        Assert.Equal(["r.Disable", "r.Destroy"], w.Record.Where(s => s is "r.Enable" or "r.Disable" or "r.Destroy"));
    }

    [Theory]
    [InlineData("Disable")]
    [InlineData("Destroy")]
    public void ObjectMadeUnderADyingObjectAndMovedOut_ComesToLife(string hook)
    {
        using var w = new TestWorld();
        // The ghost starts as a child of the dying object and is moved to the root before the hook
        // returns. Having left the tree, it must survive, unlike a ghost that stays under its
        // parent.
        void Spawn(OnHook dying) => Record(w, "ghost", dying.Transform).Transform.SetParent(null);
        w.Scene("A", e =>
        {
            var h = e.Objects.Create("dying").AddComponent<OnHook>();
            if (hook == "Disable") h.disable = Spawn;
            else h.destroy = Spawn;
        });
        w.Start();
        w.Host.Step();
        w.Engine.Objects.Destroy(w.Engine.Objects.Find("dying")!);
        w.Host.Step(2);

        Assert.Equal(["ghost"], w.Engine.Objects.Roots.Select(o => o.Name));
        // Physics entries are filtered out so that the number of physics steps in a frame cannot
        // shift the four entries compared.
        Assert.Equal(["ghost.Create", "ghost.Enable", "ghost.Start", "ghost.Tick"], w.Record.Where(s => !s.EndsWith("PhysicsTick", StringComparison.Ordinal)).Take(4));
    }

    [Fact]
    public void AnOnDisableThatWakesItsObject_LeavesItsComponentsAndRoutinesRunning()
    {
        using var w = new TestWorld();
        int routineFrames = 0;
        IEnumerator CountFrames()
        {
            // Never ends by itself, so a count that stops growing means the routine was stopped
            // from outside.
            while (true)
            {
                routineFrames++;
                yield return null;
            }
        }
        Recorder? r = null;
        w.Scene("A", e =>
        {
            var waker = e.Objects.Create("o").AddComponent<OnHook>();
            waker.enable = h => h.StartRoutine(CountFrames());
            waker.disable = h =>
            {
                // Cleared before waking the object, so a later switch-off, such as when the world
                // is disposed, does not wake it again.
                h.disable = null;
                h.SceneObject.SetActive(true);
            };
            // Added after the waker, so its own OnDisable is still to come when the waker turns
            // the object back on; the test demands that it is then skipped.
            r = waker.SceneObject.AddComponent<Recorder>();
            r.log = w.Record;
            r.label = "r";
        });
        w.Start();
        w.Host.Step();
        w.Record.Clear();

        r!.SceneObject.SetActive(false);
        // The SetActive(true) made inside the hook wins over the outer SetActive(false) that was
        // still running.
        Assert.True(r.SceneObject.ActiveInHierarchy);
        int before = routineFrames;
        w.Host.Step(2);

        Assert.DoesNotContain("r.Disable", w.Record);
        Assert.Equal(2, w.Record.Count(s => s == "r.Tick"));
        // A lower bound, because a second run of the enable hook would start another counting
        // routine and add more than one per frame.
        Assert.True(routineFrames >= before + 2, $"the routine ran {routineFrames - before} times in two frames");
    }

    [Fact]
    public void ComponentRemovedWhileANewSceneIsBuilt_IsNotListedAfterTheLoad()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Scene("B", e =>
        {
            var victim = Record(w, "victim");
            // The victim is removed from inside another object's OnEnable, while scene B is still
            // coming to life and its components are being brought in.
            e.Objects.Create("remover").AddComponent<OnHook>().enable = h => h.Engine.Objects.DestroyImmediate(victim.SceneObject);
        });
        w.Start();
        w.Engine.Scenes.Load("B");
        w.Host.Step();

        Assert.Equal("B", w.Engine.Scenes.Active.Name);
        Assert.All(w.Engine.Objects.AllComponents, c => Assert.True(c.IsAlive, $"{c} is removed but still listed"));
        // Scene A is empty and the victim is gone, so the remover's OnHook is the one component
        // left.
        Assert.Single(w.Engine.Objects.AllComponents);
    }
}
