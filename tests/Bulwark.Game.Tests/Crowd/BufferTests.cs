/*
 * Checks how a block that is being pushed sends push starts and ends to the enemies touching it,
 * and how a pushed enemy hands them on through its own EnemyBuffer. Each test builds a scene
 * through Level, moves posed bodies in and out of contact, steps physics and then reads the
 * counters, flags and touchingEnemies lists. These enemies have no animator, so once pushed they
 * stay pushed until Ready is called. A move must be followed by steps before its effect is read,
 * because the body follows its object at the next physics step.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Platform.Hosting;

namespace Bulwark.Game.Tests.Crowd;

[Collection(GameCollection.Name)]
public class BufferTests
{
    /// <summary>
    /// Builds the scene from plain test bodies, without the shipped content, and runs two steps so
    /// that bodies placed in contact have already reported it when the test begins. The variables a
    /// test fills in its build callback are set by the time this returns.
    /// </summary>
    static GameWorld Level(Action<Engine> build)
    {
        var w = Bodies.World();
        w.Scene("Level", e =>
        {
            Bodies.Level(e);
            build(e);
        });
        w.Start();
        w.Steps(2);
        return w;
    }

    /// <summary>
    /// Early stands at x -0.5 and Late ends at x 0.5, so they are 1.0 apart. Capsules of radius 0.4
    /// meet below 0.8, so neither can be pushed through the other and the starts counted here come
    /// from the buffer.
    /// </summary>
    [Fact]
    public void AnEnemyAlreadyTouching_IsPushedWhenTheCharacterArrives_AndEveryLaterOneAtItsContact()
    {
        PushStation? station = null;
        EnemyBehaviour? early = null, late = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            early = Bodies.Enemy(e, "Early", PushStation.Front(-0.5f));
            late = Bodies.Enemy(e, "Late", new Vector3(0.5f, 0f, 4f));
        });
        // The enemy's axis is at z 0.85 and 0.5 + 0.4 = 0.9, so it overlaps the buffer's face by
        // 0.05. The contact is listed although nothing pushes yet, which is how the start can
        // reach it later without a new contact.
        Assert.Equal([early!], station!.Buffer.touchingEnemies);
        Assert.False(early!.pushed);

        station.Touch();
        w.Steps(2);
        Assert.True(station.Buffer.pushing);
        Assert.True(early.pushed);
        Assert.Equal(1, early.PusherCounter);

        Bodies.MoveTo(late!, PushStation.Front(0.5f));
        w.Steps(2);
        Assert.True(late!.pushed);
        Assert.Equal([early, late], station.Buffer.touchingEnemies);

        station.Leave();
        w.Steps(2);
        Assert.False(station.Buffer.pushing);
        // Every start is matched by an end; the list keeps the enemies that still touch.
        Assert.All(new[] { early, late }, x => Assert.Equal((1, 1, 0, true), (x.PushStartsReceived, x.PushEndsReceived, x.PusherCounter, x.BeingReady)));
        Assert.Equal(2, station.Buffer.touchingEnemies.Count);
    }

    /// <summary>
    /// A listed enemy gets an end when its contact stops, even if the buffer never pushed, and the
    /// counter does not go below zero: Walker receives 0 starts and 1 end and stays at 0. An enemy
    /// whose count is 1 loses that count to the same kind of end.
    /// </summary>
    [Fact]
    public void AnEnemyThatTouchesAnIdleBufferAndLeaves_GetsAnEndWithoutAStart_WhichCostsAPushedEnemyOneCount()
    {
        PushStation? idle = null, busy = null;
        EnemyBehaviour? walker = null, stunned = null;
        var busyAt = new Vector3(10f, 0f, 0f);
        using var w = Level(e =>
        {
            idle = new PushStation(e, "Idle");
            busy = new PushStation(e, "Busy", busyAt);
            walker = Bodies.Enemy(e, "Walker", new Vector3(-0.5f, 0f, 4f));
            stunned = Bodies.Enemy(e, "Stunned", PushStation.Front(0f, busyAt));
        });

        Bodies.MoveTo(walker!, PushStation.Front(-0.5f));
        w.Steps(2);
        Bodies.MoveTo(walker!, new Vector3(-0.5f, 0f, 4f));
        w.Steps(2);
        Assert.Equal((0, 1, 0, false), (walker!.PushStartsReceived, walker.PushEndsReceived, walker.PusherCounter, walker.pushed));
        Assert.Empty(idle!.Buffer.touchingEnemies);

        busy!.Touch();
        w.Steps(2);
        Assert.Equal(1, stunned!.PusherCounter);
        // The idle buffer bumps into the stunned enemy from ahead and moves off again.
        Bodies.MoveTo(idle.Buffer, busyAt + new Vector3(0f, 0.5f, 1.7f));
        // The idle buffer's near face is now at z 1.2 and the enemy reaches 1.25, so they touch.
        // Its own pusher stayed behind, so this contact sends no start; otherwise the count would
        // go to 2 and come back to 1.
        w.Steps(2);
        Bodies.MoveTo(idle.Buffer, new Vector3(0f, 0.5f, 0f));
        w.Steps(2);
        // Its end took the only count: the release is scheduled though the busy buffer still pushes.
        Assert.Equal(0, stunned.PusherCounter);
        Assert.True(stunned.BeingReady);
        Assert.True(busy.Buffer.pushing);
    }

    /// <summary>
    /// Each of the two bodies tagged Player sends its own start and end, so the counter runs 0, 2,
    /// 1, 0 and the release has to wait for the zero.
    /// </summary>
    [Fact]
    public void TheCharactersContactBeginningTwice_SendsTwoStarts_AndTwoEndsAreNeeded()
    {
        PushStation? station = null;
        EnemyBehaviour? enemy = null;
        Bulwark.Platform.Physics.RigidBody? second = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            enemy = Bodies.Enemy(e, "Enemy", PushStation.Front());
            second = Bodies.Capsule(e, "Second pusher", "Player", new Vector3(5f, 0f, -4f), posed: true, layer: 8);
        });
        station!.Touch();
        // At x 0.8 the second pusher is within the buffer's half width of 1 and beside the first
        // pusher instead of inside it, since two radii make 0.8.
        Bodies.MoveTo(second!, new Vector3(0.8f, 0f, -0.85f));
        w.Steps(2);
        Assert.Equal(2, enemy!.PusherCounter);

        station.Leave();
        w.Steps(2);
        Assert.Equal(1, enemy.PusherCounter);
        Assert.False(enemy.BeingReady);
        Bodies.MoveTo(second!, new Vector3(5f, 0f, -4f));
        w.Steps(2);
        Assert.Equal(0, enemy.PusherCounter);
        Assert.True(enemy.BeingReady);
    }

    /// <summary>
    /// An enemy's own buffer lists those whose contact begins while it pushes, unlike the block,
    /// which also lists earlier contacts. So Before, touching from the start, receives nothing,
    /// while After, arriving later, is pushed and is let go one stun period after Front.
    /// </summary>
    [Fact]
    public void APushedEnemy_PassesThePushOnToEnemiesThatTouchItAfterwards_AndEndsItAtItsRelease()
    {
        PushStation? station = null;
        EnemyBehaviour? front = null, before = null, after = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            front = Bodies.Enemy(e, "Front", PushStation.Front(), b => b.stunPeriod = 0.5f);
            // Touching the front enemy from the start, but not the buffer.
            before = Bodies.Enemy(e, "Before", PushStation.Front(0f, new Vector3(0f, 0f, 0.78f)), b => b.stunPeriod = 0.5f);
            after = Bodies.Enemy(e, "After", new Vector3(4f, 0f, 0.85f), b => b.stunPeriod = 0.5f);
        });
        var chain = front!.GetComponent<EnemyBuffer>()!;
        station!.Touch();
        w.Steps(2);
        Assert.True(front.pushed);
        Assert.True(chain.pushing);
        Assert.False(before!.pushed);

        // Beside the front enemy, clear of the buffer.
        Bodies.MoveTo(after!, new Vector3(0.78f, 0f, 1f));
        // The axes of After and Front are about 0.794 apart, under the 0.8 at which they touch,
        // while After's near side is at z 0.6, past the buffer's face at 0.5. Its push can come
        // from Front alone.
        w.Steps(2);
        Assert.True(after!.pushed);
        Assert.Equal([after], chain.touchingEnemies);

        station.Leave();
        w.Steps(2);
        // The clock is read after the second step, when the end has just arrived. Had it arrived
        // one step earlier, the difference below would be about 0.48 and miss the lower bound; the
        // upper bound leaves room for one step of 0.02 s.
        double ended = w.Engine.Time.Time;
        w.Host.RunUntil(() => !chain.pushing, 200);
        double frontReleased = w.Engine.Time.Time;
        Assert.InRange(frontReleased - ended, 0.5 - 1e-4, 0.5 + 0.03);
        Assert.True(after.BeingReady);
        w.Host.RunUntil(() => !after.GetComponent<EnemyBuffer>()!.pushing, 200);
        // The second wave follows the first by the stun period.
        Assert.InRange(w.Engine.Time.Time - frontReleased, 0.5 - 1e-4, 0.5 + 0.03);
        Assert.Equal(0, before.PushStartsReceived);

        // The after enemy stays recorded: the front enemy's next push reaches it again.
        Assert.Equal([after], chain.touchingEnemies);
        // No animation ends the stun here, so Ready is called by hand. Front can then begin a
        // fresh push and send it to After from its list, without a new contact.
        front.Ready();
        station.Touch();
        w.Steps(2);
        Assert.Equal(2, after.PushStartsReceived);
    }

    /// <summary>
    /// Front and Bumped touch while both push, so each could raise the other's counter. Bumped's
    /// list stays empty, which leaves Front with the single count from the block, and that count is
    /// paid back when the pusher leaves.
    /// </summary>
    [Fact]
    public void TwoEnemiesThatBumpWhileOneIsPushed_PassThePushOneWay()
    {
        PushStation? station = null;
        EnemyBehaviour? front = null, bumped = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            front = Bodies.Enemy(e, "Front", PushStation.Front(), b => b.stunPeriod = 0.2f);
            bumped = Bodies.Enemy(e, "Bumped", new Vector3(4f, 0f, 0.85f), b => b.stunPeriod = 0.2f);
        });
        station!.Touch();
        w.Steps(2);
        Bodies.MoveTo(bumped!, new Vector3(0.78f, 0f, 1f));
        w.Steps(2);
        Assert.True(bumped!.pushed);
        // The bump made the bumped enemy push too, but not back into the one that pushed it.
        Assert.Equal(1, front!.PusherCounter);
        Assert.Empty(bumped.GetComponent<EnemyBuffer>()!.touchingEnemies);

        station.Leave();
        w.Host.RunUntil(() => !bumped.GetComponent<EnemyBuffer>()!.pushing, 100);
    }

    /// <summary>
    /// Gone is listed by the block and Follower by the buffer of Stays, so both kinds of list hold
    /// an entry for a destroyed enemy when their ends go out.
    /// </summary>
    [Fact]
    public void EntriesOfARemovedEnemy_AreSkippedAndDropped()
    {
        PushStation? station = null;
        EnemyBehaviour? gone = null, stays = null, follower = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            gone = Bodies.Enemy(e, "Gone", PushStation.Front(-0.5f));
            stays = Bodies.Enemy(e, "Stays", PushStation.Front(0.5f), b => b.stunPeriod = 0.2f);
            follower = Bodies.Enemy(e, "Follower", new Vector3(5f, 0f, 5f));
        });
        station!.Touch();
        w.Steps(2);
        // Follower is 0.78 from Stays and touches it, but about 0.45 from the block's corner at x
        // 1, z 0.5, more than its radius of 0.4. It therefore enters the list of Stays and not the
        // block's.
        Bodies.MoveTo(follower!, PushStation.Front(1.28f));
        w.Steps(2);
        var chain = stays!.GetComponent<EnemyBuffer>()!;
        Assert.Equal([follower!], chain.touchingEnemies);

        // Both disappear while touching: no contact end reaches the lists.
        w.Engine.Objects.Destroy(gone!.SceneObject);
        w.Engine.Objects.Destroy(follower!.SceneObject);
        w.Steps(2);
        // Read after the removals have settled, so an end sent to a removed enemy by the leaving
        // pusher, or by the release of Stays, would show as a difference.
        int goneEnds = gone.PushEndsReceived, followerEnds = follower.PushEndsReceived;
        station.Leave();
        w.Steps(2);
        w.Host.RunUntil(() => !chain.pushing, 100);
        Assert.Empty(w.Engine.HookFailures);
        Assert.Equal(goneEnds, gone.PushEndsReceived);
        Assert.Equal(followerEnds, follower.PushEndsReceived);
        Assert.Equal([stays], station.Buffer.touchingEnemies);
        Assert.Empty(chain.touchingEnemies);
    }

    /// <summary>
    /// The station is not left in this test, so the end that brings the count to 0 comes from the
    /// removed enemy's own buffer, within the single step after the removal. Without it, Pushed
    /// would keep a count that nothing pays back and would stay stunned.
    /// </summary>
    [Fact]
    public void AnEnemyRemovedWhileItPushes_EndsItsPushesAsItGoes()
    {
        PushStation? station = null;
        EnemyBehaviour? pusher = null, pushed = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            pusher = Bodies.Enemy(e, "Pusher", PushStation.Front());
            pushed = Bodies.Enemy(e, "Pushed", new Vector3(4f, 0f, 1f), b => b.stunPeriod = 0.2f);
        });
        station!.Touch();
        w.Steps(2);
        Bodies.MoveTo(pushed!, new Vector3(0.78f, 0f, 1f));
        w.Steps(2);
        Assert.Equal(1, pushed!.PusherCounter);

        w.Engine.Objects.Destroy(pusher!.SceneObject);
        w.Steps();
        Assert.Equal(0, pushed.PusherCounter);
        Assert.True(pushed.BeingReady);
        w.Host.RunUntil(() => !pushed.GetComponent<EnemyBuffer>()!.pushing, 50);
    }

    /// <summary>
    /// The tag matters when a contact begins. Starts and ends then go to whatever is listed, so
    /// changing the tag during the contact does not cut the enemy off.
    /// </summary>
    [Fact]
    public void AnEnemyThatLostItsTagWhileTouching_StaysListedAndKeepsGettingStartsAndEnds()
    {
        PushStation? station = null;
        EnemyBehaviour? enemy = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            enemy = Bodies.Enemy(e, "Enemy", PushStation.Front());
        });
        enemy!.SceneObject.Tag = "Untagged";
        for (int i = 1; i <= 2; i++)
        {
            station!.Touch();
            w.Steps(2);
            station.Leave();
            w.Steps(2);
            // These numbers count calls received, not their effect: in the second round the enemy
            // is still pushed from the first, yet both reach 2.
            Assert.Equal((i, i), (enemy.PushStartsReceived, enemy.PushEndsReceived));
        }
        Assert.Equal([enemy], station!.Buffer.touchingEnemies);
    }
}
