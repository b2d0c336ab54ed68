/*
 * Runs the track's hazards in a stepped physics world: water that drowns an enemy, the finish
 * line, the swinging hammer, the stroking spike and the rotators. A test builds its scene in the
 * callback given to Level and keeps the objects in locals declared outside it, because they exist
 * only once that callback has run. Bodies are then placed by hand and the world is stepped, since
 * contacts and animations take effect only in a step. A step lasts 0.02 s, so the 60 steps of the
 * animation tests cover 1.2 s.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Game.Services;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Game.Tests.Crowd;

[Collection(GameCollection.Name)]
public class HazardTests
{
    static GameWorld Level(Action<Engine> build, bool start = true) => Bodies.StartLevel(build, start);

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Must run inside the build callback, as it needs the engine's templates and adds an object to
    /// the scene. The splash is the sole template, at index 0, which is why the water test reads
    /// Ring(0).
    /// </summary>
    static ParticleManager Particles(Engine e)
    {
        var manager = GameWorld.Add<ParticleManager>(e, "Particles");
        manager.particleEffectTemplates = [e.Templates.Get("WaterSplash").GetComponent<ParticleSystem>()!];
        return manager;
    }

    [Fact]
    public void AnEnemyEnteringWater_SplashesOnTheSurfaceOfTheFirstWaterOnly_Drowns_AndIsClearedAwayASecondLater()
    {
        ParticleManager? particles = null;
        EnemyBehaviour? enemy = null;
        SceneObject? obstacle = null;
        using var w = Level(e =>
        {
            particles = Particles(e);
            // Shares the first pool's place at z = 5 but carries no water tag, so the enemy enters
            // two triggers at once and only the pool may cause the splash.
            Bodies.Block(e, "Puddle", "Untagged", new Vector3(0f, 0.5f, 5f), new Vector3(4f, 1f, 4f), trigger: true);
            Bodies.Spawn(e, "Water", new Vector3(0f, 0.3f, 5f), "Pool");
            Bodies.Spawn(e, "Water", new Vector3(0f, 0.6f, 12f), "Deeper pool");
            enemy = Bodies.SpawnEnemy(e, "Enemy", Vector3.Zero, b => b.chaser = true);
            // Parked at x = 9, out of reach, until the test needs something deadly.
            obstacle = Bodies.Block(e, "Rock", "Obstacle", new Vector3(9f, 0.9f, 5f), new Vector3(1f, 1.8f, 1f));
        });
        var water = enemy!.GetComponent<EnemyWaterInteract>()!;
        // Into the pool, where a trigger that is not water overlaps it.
        Bodies.MoveTo(enemy, new Vector3(0.5f, 0.1f, 5.2f));
        w.Steps();

        Assert.True(water.used);
        // Taken right after the step of the first contact; the clearing delay at the end is
        // measured from here.
        double drowned = w.Engine.Time.Time;
        // The last entry of the ring is the splash just played. Its x and z are the enemy's, while
        // its height is the first pool's 0.3 plus 0.02.
        var splash = particles!.Ring(0).Last();
        Assert.True(splash.SceneObject.ActiveSelf);
        // On the first pool's surface, not where the body touched the water.
        AssertNear(new Vector3(0.5f, 0.32f, 5.2f), splash.Position);
        Assert.Equal(2, particles.Ring(0).Count(s => !s.SceneObject.ActiveSelf));

        // The next water makes no second splash.
        Bodies.MoveTo(enemy, new Vector3(0.5f, 0.1f, 12f));
        w.Steps(2);
        // The same last entry and an unchanged count of two idle ones together show that nothing
        // was played again.
        Assert.Same(splash, particles.Ring(0).Last());
        Assert.Equal(2, particles.Ring(0).Count(s => !s.SceneObject.ActiveSelf));
        // Going back to the first pool must not splash either: the enemy is used up for water as a
        // whole, not for one pool.
        Bodies.MoveTo(enemy, new Vector3(0.5f, 0.1f, 5.2f));
        w.Steps(2);

        // Drowning switches the animation off, frees all the body's axes, ends the chase and
        // changes the capsule's radius.
        Assert.False(enemy.GetComponentInChildren<Animator>()!.Enabled);
        Assert.Equal(RigidBodyConstraints.None, enemy.GetComponent<RigidBody>()!.Constraints);
        Assert.False(enemy.chaser);
        Assert.Equal(EnemyBehaviour.DrownedRadius, enemy.GetComponent<CapsuleCollider>()!.Radius);

        // Drowned, yet not dead: an obstacle still kills it.
        var health = enemy.GetComponent<EnemyHealth>()!;
        Assert.True(health.alive);
        Bodies.MoveTo(obstacle!, new Vector3(0.5f, 0.9f, 5.2f));
        w.Steps(2);
        Assert.False(health.alive);

        w.Host.RunUntil(() => !enemy.IsAlive, 100);
        // The upper bound allows one step of 0.02 s plus rounding. A delay started anew by the
        // obstacle, some 0.1 s after the first contact, would miss the range.
        Assert.InRange(w.Engine.Time.Time - drowned, 1.0 - 1e-4, 1.0 + 0.021);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFinishLine_WinsTheFirstTimeTheCharacterCrossesIt_AndIsUsedUpEvenAfterAFail(bool failFirst)
    {
        SceneObject? finish = null;
        RigidBody? character = null;
        EnemyBehaviour? enemy = null;
        using var w = Level(e =>
        {
            finish = Bodies.Spawn(e, "FinishLine", new Vector3(0f, 0f, 10f));
            // A bare capsule with the Player tag on layer 8 is enough to cross the line; no health
            // or movement component is needed.
            character = Bodies.Capsule(e, "Character", "Player", Vector3.Zero, posed: true, layer: 8);
            enemy = Bodies.SpawnEnemy(e, "Enemy", new Vector3(3f, 0f, 0f));
        });
        // The enemy crosses first and must neither win the level nor use the line up.
        Bodies.MoveTo(enemy!, new Vector3(3f, 0f, 10f));
        w.Steps(2);
        Assert.NotNull(finish!.GetComponent<FinishLine>());
        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);

        // Pressing Q fails the level, so the crossing then meets a game that is already decided
        // and must leave it at FAIL.
        if (failFirst) w.Press(Key.Q);
        Bodies.MoveTo(character!, new Vector3(0f, 0f, 10f));
        w.Steps(2);
        Assert.Equal(failFirst ? GameState.FAIL : GameState.WIN, GameManager.instance.gameState);
        // Only the component goes; the object and its trigger collider stay in the scene.
        Assert.Null(finish.GetComponent<FinishLine>());
        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Theory]
    [InlineData(ObstacleDirection.RIGHT, 115f, 1f)]
    [InlineData(ObstacleDirection.LEFT, 65f, -1f)]
    public void TheHammer_SwingsFromItsStartPose_115DegreesAboutItsOwnAxis_AndBack(ObstacleDirection direction, float startX, float axisSign)
    {
        AnimateObstacleHammer? hammer = null;
        using var w = Level(e =>
        {
            hammer = Bodies.Spawn(e, "Hammer", Vector3.Zero).GetComponent<AnimateObstacleHammer>()!;
            hammer.obstacleDirection = direction;
            hammer.time = 0.5f;
            hammer.type = Ease.Linear;
        }, start: false);
        var arm = hammer!.hammer!.Transform;
        var start = Rotations.Euler(startX, 180f, 90f);
        // The start pose depends on the direction: x is 90 + 25 = 115 for RIGHT and 90 - 25 = 65
        // for LEFT.
        Assert.Equal(new Vector3(startX, 180f, 90f), hammer.startRotation);
        // Multiplying on the right turns about the arm's own y axis, not the world's. The sign
        // makes the two directions swing opposite ways.
        var swung = start * Rotations.AngleAxis(115f, new Vector3(0f, axisSign, 0f));
        // Each starts at the extreme that any sample improves on; 180 is the largest angle two
        // rotations can have between them.
        float widest = 0f, closestToEnd = 180f, backAtStart = 180f;
        for (int i = 0; i < 60; i++)
        {
            w.Steps();
            widest = MathF.Max(widest, Rotations.Angle(start, arm.LocalRotation));
            closestToEnd = MathF.Min(closestToEnd, Rotations.Angle(swung, arm.LocalRotation));
            // The way out takes 25 steps, so samples after index 30 belong to the way back.
            // Without this condition the start pose at the beginning would already satisfy the
            // check.
            if (i > 30) backAtStart = MathF.Min(backAtStart, Rotations.Angle(start, arm.LocalRotation));
        }
        // One swing of 0.5 s out to the far end and back within the 1.2 s.
        Assert.InRange(widest, 114.5f, 115.5f);
        Assert.True(closestToEnd < 0.5f);
        Assert.True(backAtStart < 0.5f);
    }

    [Fact]
    public void AHammerWithAnUnknownDirection_StaysInItsScenePose()
    {
        AnimateObstacleHammer? hammer = null;
        using var w = Level(e =>
        {
            hammer = Bodies.Spawn(e, "Hammer", Vector3.Zero).GetComponent<AnimateObstacleHammer>()!;
            // An enum variable can hold a number that matches no name, so the component meets a
            // direction it has no swing for.
            hammer.obstacleDirection = (ObstacleDirection)2;
        }, start: false);
        w.Steps(30);
        // Exact equality holds because nothing writes the pose, not even the start rotation; the
        // next check shows that no tween was started either.
        Assert.Equal(Quaternion.Identity, hammer!.hammer!.Transform.LocalRotation);
        Assert.False(w.Engine.Tweens.IsTweening(hammer.hammer));
    }

    /// <summary>
    /// With -1 the blade travels 1.2 up to its scene height of 0.2. With 0.2 both ends coincide, so
    /// the stroke has no length and the height must simply hold.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0.2f)]
    public void TheSpike_StrokesBetweenItsStartHeightAndItsSceneHeight(float startY)
    {
        AnimateObstacleSpike? spike = null;
        using var w = Level(e =>
        {
            spike = Bodies.Spawn(e, "Spike", Vector3.Zero).GetComponent<AnimateObstacleSpike>()!;
            spike.startPoint = new Vector3(0.5f, startY, 0.25f);
            spike.animationTime = 0.5f;
            spike.tweenType = Ease.Linear;
        }, start: false);
        var blade = spike!.spike!.Transform;
        // The end point is read from the blade's place in the scene, not set by the test.
        Assert.Equal(new Vector3(0f, 0.2f, 0f), spike.endPoint);
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            w.Steps();
            heights.Add(blade.LocalPosition.Y);
            // X and z stay at the start point's values although the end point has 0 for both: the
            // stroke moves y alone.
            Assert.Equal(0.5f, blade.LocalPosition.X);
            Assert.Equal(0.25f, blade.LocalPosition.Z);
        }
        Assert.Equal(0.2f, heights.Max(), 3);
        Assert.Equal(startY, heights.Min(), 3);
    }

    [Theory]
    [InlineData(nameof(AnimateAlwaysRotate))]
    [InlineData(nameof(AnimateAlwaysRotateFixed))]
    [InlineData(nameof(AnimateAlwaysRotateAround))]
    [InlineData(nameof(AnimateAlwaysRotateAroundFixed))]
    public void TheRotators_TurnAtTheirSpeed_AboutTheirOwnAxesOrAboutTheirPivot(string kind)
    {
        SceneObject? rotator = null;
        using var w = Level(e =>
        {
            var pivot = e.Objects.Create("Pivot");
            pivot.Transform.Position = new Vector3(1f, 0f, 0f);
            rotator = e.Objects.Create("Rotator");
            rotator.Transform.Position = new Vector3(3f, 0f, 0f);
            switch (kind)
            {
                case nameof(AnimateAlwaysRotate): rotator.AddComponent<AnimateAlwaysRotate>().rotateSpeed = 90f; break;
                case nameof(AnimateAlwaysRotateFixed): rotator.AddComponent<AnimateAlwaysRotateFixed>().rotateSpeed = 90f; break;
                case nameof(AnimateAlwaysRotateAround):
                    var around = rotator.AddComponent<AnimateAlwaysRotateAround>();
                    around.rotateSpeed = 90f;
                    around.target = pivot;
                    break;
                // Covers AnimateAlwaysRotateAroundFixed, the one kind without a case of its own.
                default:
                    var fixedAround = rotator.AddComponent<AnimateAlwaysRotateAroundFixed>();
                    fixedAround.rotateSpeed = 90f;
                    fixedAround.target = pivot;
                    break;
            }
        }, start: false);
        // Taken after the level is up, so the turn is measured over exactly the second that
        // follows: 90 degrees a second for 1 s.
        var rotation0 = rotator!.Transform.Rotation;
        var forward0 = rotator.Transform.Forward;
        var position0 = rotator.Transform.Position;
        w.Host.RunFor(1f);
        // This angle has no sign, so a turn the wrong way would also give 90; the dot product
        // below settles the direction.
        float turned = Rotations.Angle(rotation0, rotator.Transform.Rotation);
        Assert.Equal(90f, turned, 1);
        // A quarter turn about +y takes the forward axis towards +x.
        Assert.True(Vector3.Dot(rotator.Transform.Forward, Vector3.Transform(forward0, Rotations.AngleAxis(90f, Vector3.UnitY))) > 0.999f);
        bool around = kind.Contains("Around");
        var pivot = new Vector3(1f, 0f, 0f);
        // The offset from the pivot is (2, 0, 0). A quarter turn about +y takes it to (0, 0, -2),
        // so the rotator ends at (1, 0, -2). The kinds without a pivot stay at (3, 0, 0).
        var expected = around ? pivot + Vector3.Transform(position0 - pivot, Rotations.AngleAxis(90f, Vector3.UnitY)) : position0;
        AssertNear(expected, rotator.Transform.Position, 1e-3f);
    }
}
