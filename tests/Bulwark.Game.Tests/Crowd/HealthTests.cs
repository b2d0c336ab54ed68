/*
 * Covers how enemies and the player's character die, and how an enemy's fall collider opens when
 * it is pushed. Scenes are built in a callback with everything apart; a test then moves one body
 * into another and steps the world, so that the contact is handled. Deaths are read from the
 * health component and from what it changes elsewhere: pusher count, animation, tag, layer,
 * movement and game state. PushStation supplies pushes on demand, Touch adding a pusher to the
 * enemy and Leave taking it away. CharacterLevel prepares the scenes that need the character held
 * in place.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Game.Movement;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Crowd;

[Collection(GameCollection.Name)]
public class HealthTests
{
    static GameWorld Level(Action<Engine> build, bool start = true) => Bodies.StartLevel(build, start);

    static Animator Anim(Component c) => c.GetComponentInChildren<Animator>()!;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The flag matters for the Buffer tag alone: obstacles kill with it off, and Ground and Player
    /// do not kill with it on.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", false, true, true)]
    [InlineData("AllyObstacle", false, true, true)]
    [InlineData("Buffer", true, true, false)]
    [InlineData("Buffer", false, false, false)]
    [InlineData("Ground", true, false, false)]
    [InlineData("Player", true, false, false)]
    public void AnEnemy_DiesByObstacles_AndByTheBufferOnlyWhereSoSet(string tag, bool dieFromBuffer, bool dies, bool turnsAndDrops)
    {
        EnemyBehaviour? enemy = null;
        SceneObject? block = null;
        using var w = Level(e =>
        {
            enemy = Bodies.SpawnEnemy(e, "Enemy", Vector3.Zero, b => b.chaser = true);
            enemy.GetComponent<EnemyHealth>()!.dieFromBuffer = dieFromBuffer;
            // Waits at x = 5, out of reach. The later move to 0.85 brings its near face, half a
            // unit closer, to x = 0.35, inside the capsule of the enemy at the origin.
            block = Bodies.Block(e, "Block", tag, new Vector3(5f, 0.9f, 0f), new Vector3(1f, 1.8f, 1f));
        });
        var health = enemy!.GetComponent<EnemyHealth>()!;
        // The block comes in from +x.
        Bodies.MoveTo(block!, new Vector3(0.85f, 0.9f, 0f));
        w.Steps(2);

        Assert.Equal(!dies, health.alive);
        Assert.Equal(dies, enemy.pushed);
        // Death sets the count to a fixed value instead of adding one, so a dead enemy stays
        // pushed with nobody touching it.
        Assert.Equal(dies ? EnemyBehaviour.DeadPusherCount : 0, enemy.PusherCounter);
        Assert.Equal(!dies, enemy.chaser);
        // A death by buffer and a death by obstacle share the stagger; only the turn and the layer
        // below tell them apart.
        Assert.Equal(dies ? "Stagger" : "Idle", Anim(enemy).CurrentState);
        // The shipped enemy turns grey and loses its tag when it dies.
        Assert.Equal(dies ? SceneObject.Untagged : "Enemy", enemy.SceneObject.Tag);
        Assert.Equal(dies ? "EnemyGray" : "EnemyRed", enemy.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Name);
        // Only an obstacle turns the enemy away from it and sends it to the default layer.
        AssertNear(turnsAndDrops ? -Vector3.UnitX : Vector3.UnitZ, enemy.Transform.Forward);
        Assert.Equal(turnsAndDrops ? 0 : Bodies.CrowdLayer, enemy.SceneObject.Layer);
    }

    [Fact]
    public void WithoutGrayOnDie_ADeadEnemyKeepsItsTagAndLook_AndBuffersStillCountOnFrom59()
    {
        EnemyBehaviour? enemy = null;
        PushStation? station = null;
        SceneObject? block = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            enemy = Bodies.SpawnEnemy(e, "Enemy", PushStation.Front());
            // Must be set before the contact, because the tag and the material are changed at the
            // moment of death.
            enemy.GetComponent<EnemyHealth>()!.grayOnDie = false;
            block = Bodies.Block(e, "Block", "Obstacle", new Vector3(5f, 0.9f, 0.85f), new Vector3(1f, 1.8f, 1f));
        });
        Bodies.MoveTo(block!, new Vector3(0.85f, 0.9f, 0.85f));
        w.Steps(2);
        Assert.False(enemy!.GetComponent<EnemyHealth>()!.alive);
        Assert.Equal("Enemy", enemy.SceneObject.Tag);
        Assert.Equal("EnemyRed", enemy.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Name);

        // The dead enemy's count stands at 59. A touch makes it 60 and the release brings it back
        // to 59, never to 0, so pushed stays true after the last pusher has left.
        station!.Touch();
        w.Steps(2);
        Assert.Equal(60, enemy.PusherCounter);
        station.Leave();
        w.Steps(2);
        Assert.Equal(59, enemy.PusherCounter);
        Assert.True(enemy.pushed);
    }

    /// <summary>
    /// Carries what the build callback creates out to the test. The fields are null until that
    /// callback has run.
    /// </summary>
    sealed class Stage
    {
        public SceneObject Character = null!;
        public PlayerHealth Health = null!;
        public ConstantMovement Mover = null!;
    }

    static GameWorld CharacterLevel(out Stage stage, Action<Engine, Stage>? more = null)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local and the
        // parameter is assigned once the level is built.
        var s = new Stage();
        var w = Level(e =>
        {
            s.Character = Bodies.Spawn(e, "Character", Vector3.Zero);
            var body = s.Character.GetComponent<RigidBody>()!;
            // There is no ground in this scene. Without gravity and with all axes frozen the
            // character stays at the origin, which the contact distances in the tests rely on.
            body.UseGravity = false;
            body.Constraints = RigidBodyConstraints.FreezeAll;
            s.Health = s.Character.GetComponent<PlayerHealth>()!;
            // A mover on an object of its own, to show that the death also stops movement outside
            // the character.
            s.Mover = GameWorld.Add<ConstantMovement>(e, "Mover");
            // Runs last, so the extra set-up finds the stage already filled.
            more?.Invoke(e, s);
        });
        stage = s;
        return w;
    }

    [Theory]
    [InlineData("Enemy", true, true)]
    [InlineData("Obstacle", true, false)]
    [InlineData("AllyObstacle", false, false)]
    [InlineData("Buffer", false, false)]
    public void TheCharacter_IsKilledByEnemiesAndObstacles_AndAnEnemyKicksIt(string what, bool dies, bool kicks)
    {
        EnemyBehaviour? enemy = null;
        SceneObject? block = null;
        using var w = CharacterLevel(out var stage, (e, s) =>
        {
            if (what == "Enemy") enemy = Bodies.SpawnEnemy(e, "Enemy", new Vector3(5f, 0f, 0f));
            else block = Bodies.Block(e, "Block", what, new Vector3(5f, 0.9f, 0f), new Vector3(1f, 1.8f, 1f));
        });
        // No layer has the number -1, so the value would reveal that the fail event never fired.
        int layerAtFail = -1;
        GameManager.OnFail += () => layerAtFail = stage.Character.Layer;
        // Both moves are along x and end in an overlap. The block's near face comes to 0.88 - 0.5
        // = 0.38 from the character's axis.
        if (enemy != null) Bodies.MoveTo(enemy, new Vector3(0.78f, 0f, 0f));
        else Bodies.MoveTo(block!, new Vector3(0.88f, 0.9f, 0f));
        w.Steps(2);

        Assert.Equal(!dies, stage.Health.alive);
        Assert.Equal(dies ? GameState.FAIL : GameState.INGAME, GameManager.instance!.gameState);
        var movement = stage.Character.GetComponent<PlayerMovement>()!;
        Assert.Equal(!dies, movement.isMoving);
        // A kinematic body is no longer moved by forces or contacts, so the dead character is not
        // shoved about by what killed it.
        Assert.Equal(dies, stage.Character.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(!dies, stage.Mover.isMoving);
        Assert.Equal(dies ? "Fall" : "Idle", Anim(stage.Health).CurrentState);
        if (dies)
        {
            // It fell facing away from what hit it, and left the character's layer only after the fail event.
            AssertNear(-Vector3.UnitX, stage.Character.Transform.Forward);
            Assert.Equal(8, layerAtFail);
            Assert.Equal(0, stage.Character.Layer);
        }
        if (enemy != null)
        {
            Assert.Equal(kicks ? "Kick" : "Idle", Anim(enemy).CurrentState);
            // It never acquired a target: it kicks towards the character all the same.
            AssertNear(-Vector3.UnitX, enemy.GetComponent<PuppetSetter>()!.puppet!.Forward);
        }
    }

    /// <summary>
    /// With the flag on, the character survives the touch of a stunned enemy. With it off the touch
    /// kills, but the enemy still does not kick.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStunnedEnemy_NeverKicks_AndKillsOnlyWhereStunnedEnemiesMay(bool pushedCantKick)
    {
        EnemyBehaviour? enemy = null;
        PushStation? station = null;
        using var w = CharacterLevel(out var stage, (e, s) =>
        {
            // The station stands at x = 6, so the enemy can be stunned well away from the
            // character.
            station = new PushStation(e, "Buffer", new Vector3(6f, 0f, 0f));
            enemy = Bodies.SpawnEnemy(e, "Enemy", PushStation.Front(0f, new Vector3(6f, 0f, 0f)));
        });
        stage.Health.pushedCantKick = pushedCantKick;
        station!.Touch();
        w.Steps(2);
        Assert.True(enemy!.pushed);
        // This also tears the enemy off the station. The stun outlasts the contact, and the two
        // steps that follow must fall within it.
        Bodies.MoveTo(enemy, new Vector3(0.78f, 0f, 0f));
        w.Steps(2);
        Assert.Equal(pushedCantKick, stage.Health.alive);
        Assert.NotEqual("Kick", Anim(enemy).CurrentState);
    }

    [Fact]
    public void AfterTheDeath_FurtherContactsDoNothing()
    {
        EnemyBehaviour? late = null;
        SceneObject? block = null;
        using var w = CharacterLevel(out var stage, (e, s) =>
        {
            block = Bodies.Block(e, "Block", "Obstacle", new Vector3(-5f, 0.9f, 0f), new Vector3(1f, 1.8f, 1f));
            late = Bodies.SpawnEnemy(e, "Late", new Vector3(5f, 0f, 0f));
        });
        Bodies.MoveTo(block!, new Vector3(-0.88f, 0.9f, 0f));
        w.Steps(2);
        Assert.False(stage.Health.alive);
        // Hit from -x, the character has turned to face +x. Reacting to the enemy that now arrives
        // from +x would turn it round to -x, so an unchanged rotation shows that the contact was
        // ignored.
        var facing = stage.Character.Transform.Rotation;
        Bodies.MoveTo(late!, new Vector3(0.78f, 0f, 0f));
        w.Steps(3);
        Assert.Equal("Idle", Anim(late!).CurrentState);
        Assert.Equal(facing, stage.Character.Transform.Rotation);
    }

    [Fact]
    public void TheCharacter_FallingOffTheTrack_FailsTheLevelOnceBelowItsFallDepth()
    {
        SceneObject? character = null;
        using var w = Level(e =>
        {
            Bodies.Ground(e);
            // Off the edge of the ground: nothing holds it up.
            character = Bodies.Spawn(e, "Character", new Vector3(60f, 0f, 0f));
        });
        var health = character!.GetComponent<PlayerHealth>()!;
        // The range below reaches 0.3 under the fall depth. That is what one step of 0.02 s covers
        // at 15 units a second, so a check made several steps late would miss it.
        w.Host.RunUntil(() => !health.alive, 120);

        // It dies in the first step below the shipped character's depth.
        Assert.InRange(character.Transform.Position.Y, health.fallDepth - 0.3f, health.fallDepth);
        Assert.True(character.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(GameState.FAIL, GameManager.instance!.gameState);
    }

    [Fact]
    public void TheFallCollider_OpensInAFifthOfASecond_AndOnlyANewPushAfterARelease_OpensItAnew()
    {
        EnemyBehaviour? enemy = null;
        PushStation? station = null;
        RigidBody? second = null;
        using var w = Level(e =>
        {
            station = new PushStation(e);
            // The short stun lets the release near the end of the test finish within the 60 frames
            // allowed.
            enemy = Bodies.SpawnEnemy(e, "Enemy", PushStation.Front(), b => b.stunPeriod = 0.1f);
            second = Bodies.Capsule(e, "Second pusher", "Player", new Vector3(5f, 0f, -4f), posed: true, layer: 8);
        }, start: false);
        var fall = enemy!.fallCollider!;
        var opener = fall.GetComponent<EnemyFallCollider>()!;
        var capsule = opener.fallCollider!;
        // The fall capsule opens from within the enemy's own capsule; if the two collided, they
        // would force each other apart.
        Assert.True(w.Engine.Physics.GetIgnoreCollision(opener.mainCollider!, capsule));
        Assert.False(fall.ActiveSelf);
        // The resting place and height are read before the first push, because the opening
        // overwrites both.
        var rest = fall.Transform.LocalPosition;
        float fullHeight = capsule.Height;

        station!.Touch();
        w.Steps();
        Assert.True(fall.ActiveSelf);
        var heights = new List<float>();
        var depths = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Sampled before the step, so entry i is the state i steps after the opening. Ten
            // steps of 0.02 s make the fifth of a second.
            heights.Add(capsule.Height);
            depths.Add(fall.Transform.LocalPosition.Z);
            if (i == 4)
            {
                // A second pusher while it opens restarts nothing.
                Bodies.MoveTo(second!, new Vector3(0.8f, 0f, -0.85f));
            }
            w.Steps();
        }
        // Shows that the second pusher really made contact. Had it restarted the opening, the
        // samples after index 4 would drop back towards 0 instead of going on to a half and
        // beyond.
        Assert.Equal(2, enemy.PusherCounter);
        // It starts from a sphere at the enemy's middle and slides out to its place, growing a tenth a frame.
        for (int i = 0; i <= 10; i++)
        {
            Assert.Equal(fullHeight * i / 10f, heights[i], 3);
            Assert.Equal(rest.Z * i / 10f, depths[i], 3);
        }
        // Exact, unlike the samples before it: the opening ends on the stored values and then
        // holds them.
        Assert.Equal(fullHeight, heights[11]);
        Assert.Equal(rest, fall.Transform.LocalPosition);

        // Both pushers have to go, since the enemy stays pushed while either touches it. The test
        // then waits for the collider to close and for the stun to end, because a touch during the
        // stun would be no new push.
        station.Leave();
        Bodies.MoveTo(second!, new Vector3(5f, 0f, -4f));
        w.Host.RunUntil(() => !fall.ActiveSelf, 60);
        w.Host.RunUntil(() => !enemy.pushed, 60);
        station.Touch();
        w.Steps();
        Assert.True(fall.ActiveSelf);
        // The second opening starts from zero height again, not from the size the first one
        // reached.
        Assert.Equal(0f, capsule.Height);
        w.Steps();
        Assert.Equal(fullHeight / 10f, capsule.Height, 3);
    }
}
