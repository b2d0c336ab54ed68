using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Regression;

/// <summary>Faults of the scene lifecycle found by probing it; each test failed before its fix.</summary>
public class LifecycleRegressionTests
{
    /// <summary>Makes an object with a recorder when one of its own hooks runs.</summary>
    public sealed class SpawnOnHook : Component
    {
        public string hook = "";
        public List<string>? log;

        public bool underSelf;

        void Spawn(string which)
        {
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
        w.Engine.Scenes.Load("B");
        w.Host.Step(2);

        Assert.Equal(["new"], w.Engine.Objects.Roots.Select(o => o.Name));
        Assert.Equal(["new"], w.Engine.Objects.AllComponents.Select(c => c.Name));
        Assert.DoesNotContain(w.Record, s => s.StartsWith("ghost.", StringComparison.Ordinal));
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
            r.SceneObject.SetActive(false);
        });
        w.Start();
        w.Host.Step();

        using (w.Engine.Objects.Batch())
        {
            r!.SceneObject.SetActive(true);
            Assert.Empty(w.Record);
        }
        Assert.Equal(["sleeper.Create", "sleeper.Enable"], w.Record);
        w.Host.Step();
        Assert.Contains("sleeper.Tick", w.Record);
    }

    /// <summary>Calls the host's first-scene load from its frame tick, then goes on using its own object.</summary>
    public sealed class LoadsFromTick : Component
    {
        protected internal override void Tick()
        {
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
        Assert.Equal(1, w.Engine.Scenes.LoadCount);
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
            s.underSelf = true;
        });
        w.Start();
        w.Host.Step();
        w.Engine.Objects.Destroy(w.Engine.Objects.Find("dying")!);
        w.Host.Step();

        Assert.Empty(w.Engine.Objects.Roots);
        Assert.Empty(w.Engine.Objects.AllComponents);
    }

    /// <summary>Moves its object out to the root when it is switched off.</summary>
    public sealed class LeavesOnDisable : Component
    {
        protected internal override void OnDisable() => Transform.SetParent(null);
    }

    [Fact]
    public void ChildMovedToTheRootWhileItsParentIsRemoved_IsNotLeftAmongTheRoots()
    {
        using var w = new TestWorld();
        w.Scene("A", e =>
        {
            var parent = e.Objects.Create("parent");
            e.Objects.Create("child", parent.Transform).AddComponent<LeavesOnDisable>();
        });
        w.Start();
        w.Host.Step();
        w.Engine.Objects.Destroy(w.Engine.Objects.Find("parent")!);
        w.Host.Step();
        Assert.Empty(w.Engine.Objects.Roots);
        Assert.Empty(w.Engine.Objects.AllComponents);
    }
}
