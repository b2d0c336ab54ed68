/*
 * Exercises the static ObjectPool calls against a small running scene, from creating a pool
 * through spawning and recycling to destroying it. World builds that scene with two templates, and
 * the tests then work through static methods that act on the current ObjectPool.instance. Copies
 * prepared by CreatePool carry a PooledObject and sleep under the pool's object, while copies made
 * once the pool has run dry are tracked but carry none. Removals and component starts are checked
 * only after the world has been stepped.
 */
using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Services;

/// <summary>Counts its object's wake-ups, so a test sees which copies came to life.</summary>
public sealed class WakeCounter : Component
{
    /// <summary>
    /// Stays 0 while a copy has been prepared but not yet activated, and reads 1 once a copy has
    /// been spawned active.
    /// </summary>
    public int created;

    protected override void OnCreate() => created++;
}

[Collection(GameCollection.Name)]
public class ObjectPoolTests
{
    const string PoolWarning = "[POOL] Deleting an object that was not spawned";

    /// <summary>A running scene with no pool yet, and two templates: a plain one and a particle effect of one second.</summary>
    static GameWorld World(out SceneObject coin, out SceneObject puff, Action<SceneObject, SceneObject, Engine>? build = null, int frames = 1)
    {
        var w = Bodies.World();
        var e = w.Engine;
        // The templates are made before the scene starts, so the build callback can already hand
        // them to the components it adds.
        var c = e.Objects.CreateTemplate("Coin");
        c.AddComponent<WakeCounter>();
        var p = e.Objects.CreateTemplate("Puff");
        p.AddComponent<ParticleSystem>();
        w.Scene("Scene", engine => build?.Invoke(c, p, engine));
        w.Start();
        // With frames at 0 the scene's objects exist but no step has run, which lets the startup
        // pool test look between creation and start.
        w.Steps(frames);
        // A lambda cannot capture an out parameter, so the templates live in the locals c and p
        // and are copied out at the end.
        coin = c;
        puff = p;
        return w;
    }

    [Fact]
    public void APoolOfThreeSpawnedFiveTimes_HandsOutItsCopiesThenNewOnes_AndReusesTheRecycledInTheirOrder()
    {
        using var w = World(out var coin, out _);
        var holder = w.Engine.Objects.Create("Holder").Transform;
        ObjectPool.CreatePool(coin, 3);
        var pool = ObjectPool.instance!;
        Assert.Equal("ObjectPool", pool.Name);
        var prepared = ObjectPool.GetPooled(coin);
        Assert.Equal(3, prepared.Count);
        Assert.All(prepared, c => Assert.False(c.ActiveSelf));
        Assert.All(prepared, c => Assert.Same(pool.Transform, c.Transform.Parent));
        // Zero wake-ups shows that preparing a copy does not run its OnCreate. That hook waits for
        // the first activation.
        Assert.All(prepared, c => Assert.Equal(0, c.GetComponent<WakeCounter>()!.created));

        var at = new Vector3(1f, 2f, 3f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var spawned = Enumerable.Range(0, 5).Select(_ => ObjectPool.Spawn(coin, holder, at, turned)).ToList();
        // The first three spawns drain the pool in its prepared order. The fourth and fifth are
        // made on the spot, so they lack a PooledObject, yet they still count as spawned.
        Assert.Equal(prepared, spawned.Take(3));
        Assert.Equal([true, true, true, false, false], spawned.Select(s => s.GetComponent<PooledObject>() != null));
        Assert.All(spawned, s => Assert.True(s.ActiveInHierarchy && ObjectPool.IsSpawned(s)));
        Assert.All(spawned, s => Assert.Same(holder, s.Transform.Parent));
        Assert.All(spawned, s => Assert.Equal(at, s.Transform.LocalPosition));
        Assert.All(spawned, s => Assert.Equal(turned, s.Transform.LocalRotation));
        Assert.Equal(0, ObjectPool.CountPooled(coin));
        Assert.Equal(5, ObjectPool.CountSpawned(coin));

        // The pool is first in, first out: recycling 3, 0, 4, 1, 2 makes the next five spawns
        // return exactly that order, where a stack would return 2, 1, 4, 0, 3. Copies 3 and 4 were
        // made on demand but join the pool as well, so it grows from three to five.
        int[] order = [3, 0, 4, 1, 2];
        foreach (var i in order) ObjectPool.Recycle(spawned[i]);
        Assert.Equal(5, ObjectPool.CountPooled(coin));
        Assert.Equal(5, ObjectPool.CountAllPooled());
        Assert.Equal(0, ObjectPool.CountSpawned(coin));
        Assert.All(spawned, s => Assert.False(s.ActiveSelf || ObjectPool.IsSpawned(s)));
        Assert.All(spawned, s => Assert.Same(pool.Transform, s.Transform.Parent));

        var again = Enumerable.Range(0, 5).Select(_ => ObjectPool.Spawn(coin)).ToList();
        Assert.Equal(order.Select(i => spawned[i]), again);
        // Spawning without a parent or position resets both, so nothing remains of the pool's
        // parent or of the earlier point (1, 2, 3).
        Assert.All(again, s => Assert.Null(s.Transform.Parent));
        Assert.All(again, s => Assert.Equal(Vector3.Zero, s.Transform.Position));
        Assert.False(w.Logged(PoolWarning));
    }

    [Fact]
    public void ASecondPoolForATemplate_LeavesTheFirstAsItIs_AndNoTemplateMakesNoPool()
    {
        using var w = World(out var coin, out _);
        ObjectPool.CreatePool(coin, 3);
        ObjectPool.CreatePool(coin, 6, isParticle: true);
        ObjectPool.CreatePool(null, 4);
        // The second call asked for six particle copies, but the count stays 3 and isParticle
        // stays false: the first pool of a template fixes both. The call with a null template adds
        // nothing to the total.
        Assert.Equal(3, ObjectPool.CountPooled(coin));
        Assert.Equal(3, ObjectPool.CountAllPooled());
        Assert.All(ObjectPool.GetPooled(coin), c => Assert.False(c.GetComponent<PooledObject>()!.isParticle));
        // Preparing sleeping copies must not leave the template itself switched off.
        Assert.True(coin.ActiveSelf);
    }

    [Fact]
    public void ACopyOfATemplateWithoutAPool_IsNotTracked_AndRecyclingItRemovesIt()
    {
        using var w = World(out var coin, out _);
        // For a template without a pool, Spawn makes an ordinary copy that wakes at once and
        // enters no tracking.
        var copy = ObjectPool.Spawn(coin, position: new Vector3(0f, 0f, 4f));
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, copy.GetComponent<WakeCounter>()!.created);
        Assert.False(ObjectPool.IsSpawned(copy));
        Assert.Equal(0, ObjectPool.CountSpawned(coin));

        // Recycle finds no tracking entry that says where the copy belongs, so it logs the warning
        // and destroys the copy instead of keeping it.
        ObjectPool.Recycle(copy);
        w.Steps();
        Assert.True(w.Logged(PoolWarning));
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void ASecondRecycle_RemovesTheCopy_AndTheNextSpawnPassesOverIt()
    {
        using var w = World(out var coin, out _);
        ObjectPool.CreatePool(coin, 2);
        var first = ObjectPool.Spawn(coin);
        ObjectPool.Recycle(first);
        // The first call already took the copy out of the tracking and put it back in the pool.
        // The second therefore treats it as never spawned and destroys it while the pool still
        // lists it.
        ObjectPool.Recycle(first);
        w.Steps();
        Assert.True(w.Logged(PoolWarning));
        Assert.False(first.IsAlive);

        // The destroyed copy keeps its place, so the pool still lists two: the untouched copy,
        // then the dead one. The first spawn takes the live entry. The second drops the dead
        // entry, finds nothing left and makes a new copy, which brings the count to 0.
        var pooled = ObjectPool.GetPooled(coin);
        Assert.Equal(2, pooled.Count);
        Assert.Same(pooled[0], ObjectPool.Spawn(coin));
        var made = ObjectPool.Spawn(coin);
        Assert.DoesNotContain(made, pooled);
        Assert.True(made.IsAlive && ObjectPool.IsSpawned(made));
        Assert.Equal(0, ObjectPool.CountPooled(coin));
    }

    [Fact]
    public void APreparedParticleCopy_ReturnsByItselfWhenItStops_ButOneMadeOnDemandStays()
    {
        using var w = World(out _, out var puff);
        ObjectPool.CreatePool(puff, 1, isParticle: true);
        var prepared = ObjectPool.Spawn(puff);
        var onDemand = ObjectPool.Spawn(puff);
        Assert.Null(onDemand.GetComponent<PooledObject>());
        // After 30 steps the one-second effect is still playing; after 70 in all it has ended.
        w.Steps(30);
        Assert.True(ObjectPool.IsSpawned(prepared));

        w.Steps(40);
        Assert.False(ObjectPool.IsSpawned(prepared));
        Assert.False(prepared.ActiveSelf);
        // The return is the work of the PooledObject with isParticle set. The copy made on demand
        // has no such component, so it stays spawned and active until someone recycles it.
        Assert.True(ObjectPool.IsSpawned(onDemand));
        Assert.True(onDemand.ActiveSelf);
        Assert.Equal([prepared], ObjectPool.GetPooled(puff));

        // With the flag cleared the copy no longer counts as a particle, so the return to the pool
        // below comes from calling Die directly.
        prepared.GetComponent<PooledObject>()!.isParticle = false;
        var other = ObjectPool.Spawn(puff);
        Assert.Same(prepared, other);
        other.GetComponent<PooledObject>()!.Die();
        Assert.Equal(1, ObjectPool.CountPooled(puff));
    }

    [Fact]
    public void APooledParticleCopyWithoutAParticleSystem_FailsItsStart_WithItsName()
    {
        using var w = World(out var coin, out _);
        ObjectPool.CreatePool(coin, 1, isParticle: true);
        // CreatePool accepts the template, because the missing ParticleSystem is noticed only when
        // the spawned copy starts. The engine records that failure in HookFailures, so Steps
        // itself does not throw.
        ObjectPool.Spawn(coin);
        w.Steps();
        Assert.Contains(w.Engine.HookFailures, f => f.Component is PooledObject && f.Error.Message.Contains("Coin"));
    }

    [Fact]
    public void DestroyAll_EmptiesThePoolAndTheTracking_AndLaterSpawnsMakeNewCopies()
    {
        using var w = World(out var coin, out _);
        ObjectPool.CreatePool(coin, 2);
        var first = ObjectPool.Spawn(coin);
        // Read before DestroyAll, so the test still holds the unspawned copy afterwards. One of
        // the two is out, so this list has one entry.
        var kept = ObjectPool.GetPooled(coin);
        ObjectPool.DestroyAll(coin);
        w.Steps();
        Assert.Equal(0, ObjectPool.CountPooled(coin));
        Assert.Equal(0, ObjectPool.CountSpawned(coin));
        Assert.False(first.IsAlive);
        Assert.All(kept, k => Assert.False(k.IsAlive));

        // The template is still known after DestroyAll: its new copy is tracked, unlike a copy of
        // a template that never had a pool. It has no PooledObject because it was made on demand.
        var fresh = ObjectPool.Spawn(coin);
        Assert.True(fresh.IsAlive && ObjectPool.IsSpawned(fresh));
        Assert.Null(fresh.GetComponent<PooledObject>());
    }

    [Fact]
    public void RemovingThePoolsObject_TakesItsCopies_AndTheNextUseMakesAFreshPool()
    {
        using var w = World(out var coin, out _);
        ObjectPool.CreatePool(coin, 2);
        var first = ObjectPool.instance!;
        var copies = ObjectPool.GetPooled(coin);
        // The prepared copies are children of the pool's object, so destroying that object takes
        // them along.
        w.Engine.Objects.Destroy(first.SceneObject);
        w.Steps();
        Assert.All(copies, c => Assert.False(c.IsAlive));
        // Static calls have to cope with a destroyed instance: the count reads 0, and instance
        // then gives a live replacement that knows nothing of the old pool.
        Assert.Equal(0, ObjectPool.CountPooled(coin));
        Assert.NotSame(first, ObjectPool.instance);
        Assert.True(ObjectPool.instance!.IsAlive);
    }

    [Fact]
    public void GetSpawned_FillsANewList_ReplacesAGivenOne_OrAppendsToIt()
    {
        using var w = World(out var coin, out var puff);
        ObjectPool.CreatePool(coin, 2);
        ObjectPool.CreatePool(puff);
        var coins = new[] { ObjectPool.Spawn(coin), ObjectPool.Spawn(coin) };
        var puffs = ObjectPool.Spawn(puff);

        Assert.Equal(coins, ObjectPool.GetSpawned(coin));
        Assert.NotSame(ObjectPool.GetSpawned(coin), ObjectPool.GetSpawned(coin));
        // The list starts with a puff so that replacing shows: without appendList the old content
        // goes and the same list comes back holding just the coins. With appendList the puff is
        // added behind them.
        var list = new List<SceneObject> { puffs };
        Assert.Same(list, ObjectPool.GetSpawned(coin, list));
        Assert.Equal(coins, list);
        ObjectPool.GetSpawned(puff, list, appendList: true);
        Assert.Equal([.. coins, puffs], list);

        // Given a template, RecycleAll returns only that template's copies, so the puff stays out.
        // Without one it returns the rest, giving 2 coins + 1 puff = 3.
        ObjectPool.RecycleAll(coin);
        Assert.Equal(2, ObjectPool.CountPooled(coin));
        Assert.True(ObjectPool.IsSpawned(puffs));
        ObjectPool.RecycleAll();
        Assert.Equal(3, ObjectPool.CountAllPooled());
    }

    /// <summary>
    /// The numbers are the coin copies pooled before the first step, after it, and after two manual
    /// calls.
    /// </summary>
    [Theory]
    [InlineData(StartupPoolMode.AtCreate, 2, 2, 2)]
    [InlineData(StartupPoolMode.AtStart, 0, 2, 2)]
    [InlineData(StartupPoolMode.CallManually, 0, 0, 2)]
    public void StartupPools_AreMadeWhenTheModeSays_AndOnlyOnce(StartupPoolMode mode, int afterCreate, int afterStart, int afterCall)
    {
        ObjectPool? pool = null;
        using var w = World(out var coin, out var puff, (c, p, e) => pool = GameWorld.Add<ObjectPool>(e, "Pools", o =>
        {
            // Mode and list are set in this callback because AtCreate needs them before the first
            // step runs.
            o.startupPoolMode = mode;
            o.startupPools = [new StartupPool { size = 2, templateObject = c }, new StartupPool { size = 1, templateObject = p, isParticle = true }];
        }), frames: 0);
        Assert.Same(pool, ObjectPool.instance);
        Assert.Equal(afterCreate, ObjectPool.CountPooled(coin));
        w.Steps();
        Assert.Equal(afterStart, ObjectPool.CountPooled(coin));
        ObjectPool.CreateStartupPools();
        // The repeated call must add nothing in any mode, so the pool ends with 2 coins + 1 puff =
        // 3 children.
        ObjectPool.CreateStartupPools();
        Assert.Equal(afterCall, ObjectPool.CountPooled(coin));
        Assert.True(ObjectPool.GetPooled(puff).Single().GetComponent<PooledObject>()!.isParticle);
        Assert.Equal(3, pool!.Transform.ChildCount);
    }
}
