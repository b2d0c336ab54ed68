/*
 * Checks the rings of ParticleManager, which hold a fixed number of copies for each effect
 * template. Level builds a scene with a manager and a Post object, then steps it so that the rings
 * exist. CallEffect takes the copy at the front of a ring, moves and restarts it, and puts it at
 * the back, so the tests find the copy just used with Ring(0).Last(). A destroyed copy is not
 * replaced and still takes its turn.
 */
using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Particles;

namespace Bulwark.Game.Tests.Services;

[Collection(GameCollection.Name)]
public class ParticleManagerTests
{
    static GameWorld Level(out ParticleManager manager, int poolSize = 3, params string[] templates)
    {
        var w = Bodies.ContentWorld();
        // The scene callback cannot capture the out parameter, so the manager is held here and
        // handed out once the scene has run.
        ParticleManager? m = null;
        w.Scene("Level", e =>
        {
            m = GameWorld.Add<ParticleManager>(e, "Particles", p =>
            {
                p.poolSize = poolSize;
                // Without template names the level has a single effect, index 0.
                p.particleEffectTemplates = (templates.Length == 0 ? ["WaterSplash"] : templates)
                    .Select(t => e.Templates.Get(t).GetComponent<ParticleSystem>()!).ToArray();
            });
            e.Objects.Create("Post");
        });
        w.Host.Start("Level");
        w.Steps();
        manager = m!;
        return w;
    }

    [Fact]
    public void OnStart_EachTemplateGetsARingOfInactiveCopies_UnderTheManager()
    {
        using var w = Level(out var manager, 3, "WaterSplash", "Puff");
        Assert.Same(manager, ParticleManager.Instance);
        Assert.Equal(6, manager.Transform.ChildCount);
        Assert.All(manager.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(manager.Ring(0), s => Assert.Equal("WaterSplash", s.Name));
        Assert.All(manager.Ring(1), s => Assert.Equal("Puff", s.Name));
        // Two rings of three must hold six different copies, so no copy serves both rings.
        Assert.Equal(6, manager.Ring(0).Concat(manager.Ring(1)).Distinct().Count());
    }

    [Fact]
    public void Calls_UseTheCopiesInTurn_MovingAndRewindingOneStillPlaying()
    {
        using var w = Level(out var manager);
        var copies = manager.Ring(0).ToArray();
        var used = new List<ParticleSystem>();
        // Four calls on a ring of three: calls 0 to 2 use each copy once, and call 3 comes round
        // to copies[0].
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i, 0.5f, 2f * i);
            // The fourth call takes back the first copy while it still plays.
            if (i == 3) Assert.True(copies[0].IsPlaying && copies[0].Time > 0f);
            manager.CallEffect(0, at);
            used.Add(manager.Ring(0).Last());
            Assert.Equal(at, used[^1].Position);
            Assert.True(used[^1].SceneObject.ActiveSelf);
            // For the fourth call this proves a rewind, since the time was above zero just before
            // it.
            Assert.Equal(0f, used[^1].Time);
            w.Steps();
        }
        Assert.Equal([copies[0], copies[1], copies[2], copies[0]], used);
        Assert.Equal(3, manager.Ring(0).Count);
        // After four calls the ring reads copies[1], copies[2], copies[0], so copies[1] is next.
        Assert.Equal(copies[1], manager.Ring(0).First());
    }

    [Fact]
    public void ACopyGivenAParent_StaysUnderIt_WhenALaterCallMovesIt()
    {
        using var w = Level(out var manager, 1);
        var post = w.Engine.Objects.Find("Post")!.Transform;
        post.Position = new Vector3(5f, 0f, 0f);
        // The position is in world space even when a parent is given: (6, 1, 0) under a post at
        // (5, 0, 0) becomes the local position (1, 1, 0).
        manager.CallEffect(0, new Vector3(6f, 1f, 0f), post);
        var copy = manager.Ring(0).Single();
        Assert.Same(post, copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 1f, 0f), copy.Transform.LocalPosition);

        // A ring of one forces the same copy to be used again. Leaving out the parent does not
        // detach it, but the point is still taken in world space.
        manager.CallEffect(0, new Vector3(-2f, 0f, 3f));
        Assert.Same(post, copy.Transform.Parent);
        Assert.Equal(new Vector3(-2f, 0f, 3f), copy.Position);
    }

    [Fact]
    public void ABadCall_FailsWithAClearError_AndChangesNoRing()
    {
        using var w = Level(out var manager);
        var before = manager.Ring(0).ToArray();
        Assert.Contains("no effect 1", Assert.Throws<InvalidOperationException>(() => manager.CallEffect(1, Vector3.Zero)).Message);
        Assert.Throws<InvalidOperationException>(() => manager.CallEffect(-1, Vector3.Zero));
        // The index is checked before the ring is touched, so a failed call neither turns the ring
        // nor wakes a copy.
        Assert.Equal(before, manager.Ring(0));
        Assert.All(before, s => Assert.False(s.SceneObject.ActiveSelf));

        // With a pool size of 0 the effect exists but its ring is empty, which gives a different
        // error from an unknown index.
        using var empty = Level(out var none, 0);
        Assert.Contains("no copies", Assert.Throws<InvalidOperationException>(() => none.CallEffect(0, Vector3.Zero)).Message);
    }

    [Fact]
    public void ACallBeforeTheRingsAreBuilt_Fails()
    {
        var w = Bodies.ContentWorld();
        using var _ = w;
        ParticleManager? manager = null;
        w.Scene("Level", e => manager = GameWorld.Add<ParticleManager>(e, "Particles", p =>
            p.particleEffectTemplates = [e.Templates.Get("WaterSplash").GetComponent<ParticleSystem>()!]));
        // Starting the host creates the manager, but no step follows, so its OnStart has not built
        // the rings yet.
        w.Host.Start("Level");
        Assert.Contains("before", Assert.Throws<InvalidOperationException>(() => manager!.CallEffect(0, Vector3.Zero)).Message);
    }

    [Fact]
    public void ACopyRemovedWithItsParent_IsNotReplaced_AndTheCallThatReachesItFails()
    {
        using var w = Level(out var manager, 2);
        var post = w.Engine.Objects.Find("Post")!;
        manager.CallEffect(0, Vector3.Zero, post.Transform);
        w.Engine.Objects.Destroy(post);
        w.Steps();
        // The first call used copy 0, which was destroyed along with the post. This call takes
        // copy 1 and works, and the next one reaches the dead copy 0 and throws. The dead copy
        // still counts, so the ring keeps its length of 2.
        manager.CallEffect(0, Vector3.One);
        Assert.Contains("removed", Assert.Throws<InvalidOperationException>(() => manager.CallEffect(0, Vector3.One)).Message);
        Assert.Equal(2, manager.Ring(0).Count);
    }
}
