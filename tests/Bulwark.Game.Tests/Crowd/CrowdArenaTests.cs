using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Game.Movement;
using Bulwark.Game.Services;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Crowd;

/// <summary>
/// The crowd arena of the shipped content, played headless: the character shoves the buffer into a crowd of 20 enemies
/// in front of a wall flanked by two pools, then steers off to one side, past the pools to the finish line, or to the
/// other, where a chaser waits.
/// </summary>
[Collection(GameCollection.Name)]
public class CrowdArenaTests
{
    sealed class Release(EnemyBehaviour enemy, double time, EnemyBehaviour[] passedTo)
    {
        public EnemyBehaviour Enemy { get; } = enemy;
        public double Time { get; } = time;
        public EnemyBehaviour[] PassedTo { get; } = passedTo;
    }

    sealed class Arena : IDisposable
    {
        public readonly GameWorld W = new();
        public readonly List<EnemyBehaviour> Crowd;
        public readonly EnemyBehaviour Chaser;
        public readonly BufferObject Buffer;
        public readonly SceneObject Character;
        public readonly ParticleManager Particles;
        public readonly Transform Camera;
        public readonly Dictionary<EnemyBehaviour, double> FirstPushed = [];
        public readonly List<Release> Releases = [];
        public readonly List<(EnemyBehaviour Enemy, Vector3 At, ParticleSystem Splash, Vector3 SplashAt)> Drownings = [];
        public readonly HashSet<EnemyBehaviour> Removed = [];
        public bool ChaserKicked;
        readonly Dictionary<EnemyBehaviour, bool> fallOpen = [];

        public Arena(float steer, int steerFrames)
        {
            ShippedContent.Install(W);
            W.Host.Start("Crowd Arena");
            var e = W.Engine;
            Crowd = e.Objects.Find("Crowd")!.Transform.Children.Select(c => c.SceneObject.GetComponent<EnemyBehaviour>()!).ToList();
            Chaser = e.Objects.Find("Chaser")!.GetComponent<EnemyBehaviour>()!;
            Buffer = e.Objects.Find("Buffer")!.GetComponent<BufferObject>()!;
            Character = e.Objects.Find("Character")!;
            Particles = ParticleManager.Instance!;
            Camera = e.Objects.Find("Main Camera")!.Transform;
            W.Input.Press(Key.R);
            // Shove for a little over three seconds, then drop back off the buffer (a sideways steer alone would carry
            // it along) and steer away to one side.
            W.Input.Idle(200);
            W.Input.Drag(40, new Vector2(270, 300), new Vector2(0, -16));
            W.Input.Drag(steerFrames, new Vector2(270, 300), new Vector2(steer, 0));
        }

        public void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                W.Host.Step();
                Observe();
            }
        }

        void Observe()
        {
            double now = W.Engine.Time.Time;
            ChaserKicked |= Chaser.GetComponentInChildren<Animator>()!.CurrentState == "Kick";
            var drowning = new List<EnemyBehaviour>();
            foreach (var enemy in Crowd)
            {
                if (!enemy.IsAlive)
                {
                    Removed.Add(enemy);
                    continue;
                }
                if (enemy.pushed) FirstPushed.TryAdd(enemy, now);
                bool open = enemy.fallCollider!.ActiveSelf;
                if (fallOpen.GetValueOrDefault(enemy) && !open)
                    Releases.Add(new Release(enemy, now, [.. enemy.GetComponent<EnemyBuffer>()!.touchingEnemies.Where(x => x.IsAlive)]));
                fallOpen[enemy] = open;
                var water = enemy.GetComponent<EnemyWaterInteract>()!;
                if (water.used && !Drownings.Exists(d => d.Enemy == enemy)) drowning.Add(enemy);
            }
            // The splashes of this frame are the newest copies of the ring, in the order they were played; each stands
            // where its enemy went in.
            var splashes = Particles.Ring(0).TakeLast(drowning.Count).ToList();
            foreach (var splash in splashes)
            {
                var enemy = drowning.OrderBy(x => Vector2.Distance(new(x.Position.X, x.Position.Z), new(splash.Position.X, splash.Position.Z))).First();
                drowning.Remove(enemy);
                Drownings.Add((enemy, enemy.Position, splash, splash.Position));
            }
        }

        public GameState State => GameManager.instance!.gameState;

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void ShovingTheCrowd_KillsAndDrownsEnemies_ReleasesTheRestInWaves_AndTheFinishWins()
    {
        using var arena = new Arena(steer: 14f, steerFrames: 90);
        arena.Play(900);
        var stun = arena.Crowd[0].stunPeriod;

        // The character's contact pushed all twenty through the chain.
        Assert.Equal(20, arena.FirstPushed.Count);

        // Enemies died against the wall: stunned for good, grey, untagged, on the default layer.
        var dead = arena.Crowd.Where(x => x.IsAlive && !x.GetComponent<EnemyHealth>()!.alive).ToList();
        Assert.NotEmpty(dead);
        Assert.All(dead, x =>
        {
            Assert.True(x.pushed);
            Assert.True(x.PusherCounter >= EnemyBehaviour.DeadPusherCount - 1);
            Assert.Equal((SceneObject.Untagged, 0), (x.SceneObject.Tag, x.SceneObject.Layer));
            Assert.Equal("EnemyGray", x.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Name);
        });

        // Others drowned, each with a splash on the pool's surface from the ring, and were cleared away.
        Assert.True(arena.Drownings.Count > arena.Particles.poolSize, $"{arena.Drownings.Count} drowned");
        foreach (var (enemy, at, _, splashAt) in arena.Drownings)
        {
            Assert.Contains(enemy, arena.Removed);
            Assert.True(Vector3.Distance(new Vector3(at.X, 0.3f + WaterInteract.SplashHeight, at.Z), splashAt) < 1e-3f,
                $"{enemy.Name}'s splash at {splashAt}, the enemy at {at}");
        }
        var ring = arena.Drownings.Select(d => d.Splash).ToList();
        Assert.Equal(3, ring.Take(3).Distinct().Count());
        Assert.Same(ring[0], ring[3]);
        Assert.Equal(3, arena.Particles.Ring(0).Count);

        // Releases came in waves: an enemy let go at least a stun period after the enemy that pushed it, chains of three or more deep.
        var depth = new Dictionary<Release, int>();
        foreach (var release in arena.Releases.OrderBy(r => r.Time))
        {
            depth[release] = 1;
            foreach (var pusher in arena.Releases.Where(r => r.Time < release.Time && r.PassedTo.Contains(release.Enemy)))
            {
                Assert.True(release.Time - pusher.Time >= stun - 1e-4, $"{release.Enemy.Name} let go {release.Time - pusher.Time:F3} s after {pusher.Enemy.Name}");
                depth[release] = Math.Max(depth[release], depth[pusher] + 1);
            }
        }
        Assert.True(depth.Values.Max() >= 3, $"the longest wave chain is {depth.Values.Max()}");

        // Every push start found its end: the survivors are all back on their feet and nothing pushes any more.
        Assert.False(arena.Buffer.pushing);
        var survivors = arena.Crowd.Where(x => x.IsAlive && x.GetComponent<EnemyHealth>()!.alive).ToList();
        Assert.NotEmpty(survivors);
        Assert.All(survivors, x =>
        {
            Assert.True(x.PushEndsReceived >= x.PushStartsReceived, $"{x.Name}: {x.PushStartsReceived} starts, {x.PushEndsReceived} ends");
            Assert.Equal((false, 0, false), (x.pushed, x.PusherCounter, x.GetComponent<EnemyBuffer>()!.pushing));
        });

        // The finish line won the level; the chaser on the far side never saw the character.
        Assert.Equal(GameState.WIN, arena.State);
        Assert.Null(arena.W.Engine.Objects.Find("Finish")!.GetComponent<FinishLine>());
        Assert.True(arena.Character.GetComponent<PlayerHealth>()!.alive);
        Assert.False(arena.Chaser.Following);
        Assert.Empty(arena.W.Engine.HookFailures);
    }

    [Fact]
    public void SteeringTowardsTheChaser_GetsTheCharacterKicked_AndFailsTheLevel()
    {
        using var arena = new Arena(steer: -14f, steerFrames: 150);
        arena.Play(700);

        Assert.Equal(GameState.FAIL, arena.State);
        Assert.True(arena.Chaser.Following);
        Assert.Same(arena.Character.Transform, arena.Chaser.TargetPlayer);
        Assert.True(arena.ChaserKicked);
        Assert.False(arena.Character.GetComponent<PlayerHealth>()!.alive);
        Assert.Equal(0, arena.Character.Layer);
        Assert.True(arena.Character.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(arena.Character.GetComponent<PlayerMovement>()!.isMoving);
        // Every enemy froze; the camera's forward mover stopped.
        Assert.All(arena.Crowd.Where(x => x.IsAlive), x => Assert.True(x.GetComponent<RigidBody>()!.IsKinematic));
        Assert.False(arena.Camera.SceneObject.GetComponent<ConstantMovement>()!.isMoving);
        var camera = arena.Camera.Position;
        arena.Play(30);
        Assert.Equal(camera, arena.Camera.Position);
        Assert.Empty(arena.W.Engine.HookFailures);
    }
}
