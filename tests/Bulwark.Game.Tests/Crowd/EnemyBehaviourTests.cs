/*
 * Checks the states of the shipped enemy: pushed and stunned, released after its stun period,
 * recovered through its animation and, as a chaser, following a character until distance or the
 * end of the game stops it. StartLevel builds each scene, runs two frames and, if asked, starts
 * the game; the tests then move bodies or press keys and step the world. The stun cycle has a
 * fixed order: the last end sets BeingReady, the fall collider goes off after stunPeriod, and
 * pushed drops when the recovery animation ends.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;

namespace Bulwark.Game.Tests.Crowd;

/// <summary>
/// GameManager.instance is static and each level creates its own manager, so these tests must not
/// overlap. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(GameCollection.Name)]
public class EnemyBehaviourTests
{
    /// <summary>
    /// With start left false, contacts and pushes already work, which the stun tests rely on, but
    /// chasers stand still until R is pressed.
    /// </summary>
    static GameWorld Level(Action<Engine> build, bool start = false) => Bodies.StartLevel(build, start);

    static Animator Anim(EnemyBehaviour e) => e.GetComponentInChildren<Animator>()!;

    /// <summary>
    /// Reads the shared material, so Assert.Same can tell whether the enemy got back the very
    /// instance it had before the push.
    /// </summary>
    static Material Look(EnemyBehaviour e) => e.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!;

    /// <summary>
    /// The counter runs 1, 2, 1, 0 as the two pushers come and go, and the release is scheduled at
    /// the zero, not at the first end.
    /// </summary>
    [Fact]
    public void TwoPushers_TheLastEndSchedulesTheRelease_AndTheRecoveryAnimationPutsTheEnemyBackOnItsFeet()
    {
        PushStation? left = null, right = null;
        EnemyBehaviour? enemy = null;
        using var w = Level(e =>
        {
            // The enemy stands where the two buffers' front faces meet.
            left = new PushStation(e, "Left", new Vector3(-1f, 0f, 0f));
            // Each block is 2 wide, so with centres at x -1 and 1 they meet at x 0, where the
            // enemy overlaps both front faces by 0.05.
            right = new PushStation(e, "Right", new Vector3(1f, 0f, 0f));
            enemy = Bodies.SpawnEnemy(e, "Enemy", PushStation.Front(), b =>
            {
                b.stunPeriod = 0.5f;
                b.grayOnPush = true;
            });
        });
        var red = Look(enemy!);
        var fall = enemy!.fallCollider!;
        var setter = enemy.GetComponent<PuppetSetter>()!;
        Assert.False(fall.ActiveSelf);

        left!.Touch();
        w.Steps(2);
        Assert.True(enemy.pushed);
        Assert.Equal(1, enemy.PusherCounter);
        Assert.True(fall.ActiveSelf);
        Assert.False(setter.PuppetActive);
        Assert.Equal("Stagger", Anim(enemy).CurrentState);
        Assert.Equal("EnemyGray", Look(enemy).Name);
        Assert.True(enemy.GetComponent<EnemyBuffer>()!.pushing);

        right!.Touch();
        w.Steps(2);
        Assert.Equal(2, enemy.PusherCounter);
        left.Leave();
        w.Steps(2);
        Assert.Equal(1, enemy.PusherCounter);
        Assert.False(enemy.BeingReady);

        right.Leave();
        w.Host.RunUntil(() => enemy.BeingReady, 5);
        // Taken at the first step that shows BeingReady, so the stun is measured from the
        // scheduling. The upper bound of 0.025 over the period leaves room for one step of 0.02 s.
        double scheduled = w.Engine.Time.Time;
        // The enemy's own look comes back when the release is scheduled, not at the release.
        Assert.Same(red, Look(enemy));
        w.Host.RunUntil(() => !fall.ActiveSelf, 60);
        Assert.InRange(w.Engine.Time.Time - scheduled, 0.5 - 1e-4, 0.5 + 0.025);
        Assert.True(enemy.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(enemy.GetComponent<EnemyBuffer>()!.pushing);
        // Letting go and getting up are separate stages: the enemy has stopped pushing others but
        // counts as pushed until its recovery animation has played.
        Assert.True(enemy.pushed);

        // "released" plays the recovery, whose end reports Ready.
        w.Steps();
        Assert.Equal("Recover", Anim(enemy).CurrentState);
        w.Host.RunUntil(() => !enemy.pushed, 60);
        Assert.True(setter.PuppetActive);
        // The recovery leaves BeingReady set. It is cleared by the next push start that takes
        // hold, so the flag alone does not mean that a release is pending.
        Assert.True(enemy.BeingReady);
    }

    /// <summary>
    /// Starts always count, but ends are ignored while the release is pending. The counter goes 1,
    /// 0, then 1 from the extra start, and is still 1 after the recovery; the next push makes it 2
    /// and its end brings it to 1, so no release is scheduled.
    /// </summary>
    [Fact]
    public void APushStartWhileTheReleaseIsPending_OnlyRaisesTheCounter_WhichTheNextCycleHasToPayBack()
    {
        PushStation? station = null;
        EnemyBehaviour? enemy = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            enemy = Bodies.SpawnEnemy(e, "Enemy", PushStation.Front(), b => b.stunPeriod = 0.4f);
        });
        station!.Touch();
        w.Steps(2);
        station.Leave();
        w.Host.RunUntil(() => enemy!.BeingReady, 5);
        double scheduled = w.Engine.Time.Time;

        // This push and its end take four steps, 0.08 s, well inside the stun of 0.4 s. The
        // release still comes 0.4 s after the first scheduling, so a new start neither cancels nor
        // restarts the wait.
        station.Touch();
        w.Steps(2);
        Assert.Equal(1, enemy!.PusherCounter);
        station.Leave();
        w.Steps(2);
        // Ignored while the release is pending.
        Assert.Equal(1, enemy.PusherCounter);
        w.Host.RunUntil(() => !enemy.fallCollider!.ActiveSelf, 60);
        Assert.InRange(w.Engine.Time.Time - scheduled, 0.4 - 1e-4, 0.4 + 0.025);
        w.Host.RunUntil(() => !enemy.pushed, 60);
        Assert.Equal(1, enemy.PusherCounter);

        station.Touch();
        w.Steps(2);
        Assert.Equal(2, enemy.PusherCounter);
        station.Leave();
        // 30 steps are 0.6 s, longer than the stun period, so a release scheduled by this end
        // would have happened by now.
        w.Steps(30);
        Assert.Equal(1, enemy.PusherCounter);
        Assert.False(enemy.BeingReady);
        Assert.True(enemy.pushed);
    }

    /// <summary>
    /// With notRevive the end is received but does not lower the counter, so zero is not reached
    /// and nothing is scheduled. The 100 steps are 2 s, twenty times the stun period.
    /// </summary>
    [Fact]
    public void AnEnemyThatDoesNotRevive_StaysStunnedForGood()
    {
        PushStation? station = null;
        EnemyBehaviour? enemy = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            enemy = Bodies.SpawnEnemy(e, "Enemy", PushStation.Front(), b =>
            {
                b.notRevive = true;
                b.stunPeriod = 0.1f;
            });
        });
        station!.Touch();
        w.Steps(2);
        station.Leave();
        w.Steps(100);
        Assert.Equal((true, false, 1, 1), (enemy!.pushed, enemy.BeingReady, enemy.PusherCounter, enemy.PushEndsReceived));
        Assert.True(enemy.fallCollider!.ActiveSelf);
    }

    /// <summary>
    /// Three enemies separate the conditions: Chaser is 3 from the character and follows, Idle is
    /// about 3.6 away but is no chaser, and Far is a chaser but 9 away, out of range. They are not
    /// posed, so that forces can move them, and need the ground to stand on.
    /// </summary>
    [Fact]
    public void AChaser_WaitsForTheStart_ThenRunsAtTheCharacterInRange_UnderItsSpeedCap()
    {
        EnemyBehaviour? chaser = null, idle = null, far = null;
        using var w = Level(e =>
        {
            Bodies.Ground(e);
            Bodies.Capsule(e, "Character", "Player", new Vector3(3f, 0f, 0f), posed: true, layer: 8);
            chaser = Bodies.SpawnEnemy(e, "Chaser", Vector3.Zero, b => { b.chaser = true; b.forceCo = 20f; b.maxSpeed = 1.5f; }, posed: false);
            idle = Bodies.SpawnEnemy(e, "Idle", new Vector3(0f, 0f, 2f), b => b.forceCo = 20f, posed: false);
            far = Bodies.SpawnEnemy(e, "Far", new Vector3(-6f, 0f, 0f), b => { b.chaser = true; b.forceCo = 20f; }, posed: false);
        });
        w.Steps(20);
        Assert.False(chaser!.Following);
        Assert.True(chaser.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);

        w.Press(Key.R);
        w.Steps();
        Assert.True(chaser.Following);
        Assert.Equal("Character", chaser.TargetPlayer!.SceneObject.Name);
        Assert.True(Anim(chaser).GetBool("moving"));
        float fastest = 0f;
        for (int i = 0; i < 25; i++)
        {
            w.Steps();
            fastest = MathF.Max(fastest, chaser.GetComponent<RigidBody>()!.Velocity.Length());
        }
        // Even at the highest speed allowed below, 1.9, the 26 steps since the start cover less
        // than 1, so the chaser cannot have reached the character and the speeds are those of a
        // free run.
        Assert.True(chaser.Position.X > 0.3f);
        // The cap acts before the step's own force: at most one step of acceleration above it.
        Assert.InRange(fastest, 1.2f, 1.5f + 20f * 0.02f + 1e-3f);
        Assert.False(idle!.Following);
        Assert.False(far!.Following);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), idle.Position) < 0.01f);
    }

    /// <summary>
    /// The chaser is posed at the origin, so the character's x is the distance between them. At
    /// exactly 15 the target is kept and at 15.01 it is dropped, so the comparison is strict; the
    /// animator's moving flag is not reset by the drop.
    /// </summary>
    [Fact]
    public void TheTargetIsDroppedOnlyBeyondTheUnfollowDistance_AndTheRunStaysOn()
    {
        EnemyBehaviour? chaser = null;
        RigidBody? character = null;
        using var w = Level(e =>
        {
            character = Bodies.Capsule(e, "Character", "Player", new Vector3(2f, 0f, 0f), posed: true, layer: 8);
            chaser = Bodies.SpawnEnemy(e, "Chaser", Vector3.Zero, b => { b.chaser = true; b.unfollowDistance = 15f; });
        }, start: true);
        w.Steps();
        Assert.True(chaser!.Following);

        Bodies.MoveTo(character!, new Vector3(15f, 0f, 0f));
        w.Steps(5);
        Assert.True(chaser.Following);
        Bodies.MoveTo(character!, new Vector3(15.01f, 0f, 0f));
        w.Steps(2);
        Assert.False(chaser.Following);
        Assert.True(Anim(chaser).GetBool("moving"));
    }

    /// <summary>
    /// The character stands along x while the runner must move along negative z, so any steering
    /// towards the character would show up in the x velocity. Gravity is off because this scene has
    /// no ground.
    /// </summary>
    [Fact]
    public void AStraightRunner_RunsDownTheLevel_WhereverTheCharacterIs()
    {
        EnemyBehaviour? runner = null;
        using var w = Level(e =>
        {
            Bodies.Capsule(e, "Character", "Player", new Vector3(3f, 0f, 0f), posed: true, layer: 8);
            runner = Bodies.SpawnEnemy(e, "Runner", Vector3.Zero, b => { b.chaser = true; b.moveStraight = true; b.forceCo = 10f; }, posed: false);
            runner.GetComponent<RigidBody>()!.UseGravity = false;
        }, start: true);
        w.Steps(20);
        var v = runner!.GetComponent<RigidBody>()!.Velocity;
        Assert.True(v.Z < -1f);
        Assert.Equal(0f, v.X, 3);
    }

    /// <summary>
    /// Both outcomes clear the chaser flag and the running animation, but only a fail makes the
    /// body kinematic. After a win the body is still dynamic and has to come to rest all the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WinAndFail_HaltEveryEnemy_AFailAlsoFreezesThem(bool fail)
    {
        EnemyBehaviour? chaser = null;
        using var w = Level(e =>
        {
            Bodies.Ground(e);
            Bodies.Capsule(e, "Character", "Player", new Vector3(0f, 0f, 6f), posed: true, layer: 8);
            chaser = Bodies.SpawnEnemy(e, "Chaser", Vector3.Zero, b => { b.chaser = true; b.forceCo = 10f; b.range = 8f; }, posed: false);
        }, start: true);
        w.Steps(20);
        var body = chaser!.GetComponent<RigidBody>()!;
        Assert.True(body.Velocity.Z > 0.5f);

        w.Press(fail ? Key.Q : Key.E);
        Assert.Equal(fail ? GameState.FAIL : GameState.WIN, GameManager.instance!.gameState);
        Assert.False(chaser.chaser);
        Assert.Equal(fail, body.IsKinematic);
        Assert.False(Anim(chaser).GetBool("moving"));
        var at = chaser.Position;
        // 30 steps are 0.6 s. Coasting on at the 0.5 checked earlier would cover 0.3, far more
        // than the 0.05 allowed.
        w.Steps(30);
        Assert.True(Vector3.Distance(at, chaser.Position) < 0.05f);
    }

    /// <summary>
    /// The character starts 6 away, inside the range of 7, and is later moved out of it. If the
    /// recovered chaser had to search again it would find nobody there, so running on proves that
    /// it kept its target through the stun.
    /// </summary>
    [Fact]
    public void AFollowingEnemyThatWasPushed_RunsOnAfterItsRecovery_WithoutLookingAgain()
    {
        EnemyBehaviour? chaser = null;
        RigidBody? character = null;
        PushStation? station = null;
        using var w = Level(e =>
        {
            // The chaser comes from ahead and runs into the buffer's front face on its way to the character.
            character = Bodies.Capsule(e, "Character", "Player", new Vector3(0f, 0f, -3f), posed: true, layer: 8);
            station = new PushStation(e);
            chaser = Bodies.SpawnEnemy(e, "Chaser", new Vector3(0f, 0f, 3f), b => { b.chaser = true; b.forceCo = 10f; b.range = 7f; b.stunPeriod = 0.2f; }, posed: false);
            chaser.GetComponent<RigidBody>()!.UseGravity = false;
        });
        station!.Touch();
        w.Steps(2);
        w.Press(Key.R);
        // The pusher was moved in before the start, so the block is already pushing when the
        // chaser runs into it and the contact itself stuns the chaser.
        w.Host.RunUntil(() => chaser!.pushed, 120);
        Assert.True(chaser!.Following);

        // Out of detection range, still within the unfollow distance; the buffer goes away so the push ends.
        Bodies.MoveTo(character!, new Vector3(0f, 0f, -9f));
        Bodies.MoveTo(station.Buffer, new Vector3(20f, 0.5f, 0f));
        // Block and pusher are shifted by the same 20 and still touch at the new place, so the
        // chaser's end comes from losing its own contact with the block.
        Bodies.MoveTo(station.Pusher, new Vector3(20f, 0f, -0.85f));
        w.Host.RunUntil(() => !chaser.pushed, 200);
        Assert.True(chaser.Following);
        // Following could stay set on an enemy that stands still, so the position is compared as
        // well: it must come at least 0.2 closer in 0.4 s.
        var z = chaser.Position.Z;
        w.Steps(20);
        Assert.True(chaser.Position.Z < z - 0.2f);
    }
}
