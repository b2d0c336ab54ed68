using System.Numerics;
using Bulwark.Bench.Physics;
using Bulwark.Game;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Content;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Crowd;

/// <summary>
/// The physics benchmark's crowd as the game plays it: 1,000 copies of the shipped chasing enemy (behaviour, puppet
/// turning, push buffer, health, water, fall collider) with the physics benchmark's capsule, mass and placement, chasing
/// a character that circles the middle of the ground as the benchmark's target does, in a started level.
/// </summary>
/// <remarks>
/// Each host frame is one physics step. Without <c>animate</c> the enemies' animators are switched off, so that a frame
/// is the physics step and its game hooks; with it their rigs are posed every frame as in play.
/// </remarks>
internal sealed class GameCrowd : ICrowd
{
    readonly Engine engine;
    readonly HeadlessHost host;
    readonly List<EnemyBehaviour> enemies = [];

    public GameCrowd(ContentSet content, PhysicsThreading threading, bool animate)
    {
        GameBench.ResetStatics();
        engine = new Engine(new EngineOptions { Seed = 1 });
        GameContext.Attach(engine);
        GameSetup.Install(engine, content);
        engine.Physics.Threading = threading;
        engine.Scenes.List.Add("crowd", e => Build(e, animate));
        host = new HeadlessHost(engine, CrowdSetup.Step).Start("crowd");
        // The level's start: the enemies begin to scan.
        GameManager.instance!.LevelInGame();
        host.Step();
        if (enemies.Any(x => !x.Following)) throw new InvalidOperationException("not every enemy found the character");
    }

    void Build(Engine e, bool animate)
    {
        e.Objects.Create("GameManager").AddComponent<GameManager>();
        var ground = e.Objects.Create("Ground");
        ground.Tag = "Ground";
        ground.Layer = e.Physics.Layers.NumberOf("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(CrowdSetup.GroundSize, 1f, CrowdSetup.GroundSize);

        // The character: a collider on the "Player" layer the enemies find and run at; it passes through them, as the
        // bare world's target point does.
        var character = e.Objects.Create("Character");
        character.Tag = "Player";
        character.Layer = e.Physics.Layers.NumberOf("Player");
        character.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 1f, 0f);
        character.AddComponent<CirclingTarget>();
        e.Physics.IgnoreLayerCollision(character.Layer, PushColliderBehaviour.CrowdLayer);

        var template = e.Templates.Get("ChaserEnemy");
        for (int i = 0; i < CrowdSetup.Bodies; i++)
        {
            var p = CrowdSetup.Start(i);
            var enemy = e.Objects.Instantiate(template, new Vector3(p.X, p.Y - CrowdSetup.Height / 2f, p.Z), Quaternion.Identity);
            enemy.Name = $"Enemy {i}";
            var body = enemy.GetComponent<RigidBody>()!;
            body.Mass = CrowdSetup.Mass;
            body.AngularDrag = CrowdSetup.AngularDrag;
            var capsule = enemy.GetComponent<CapsuleCollider>()!;
            capsule.Radius = CrowdSetup.Radius;
            capsule.Height = CrowdSetup.Height;
            capsule.Center = new Vector3(0f, CrowdSetup.Height / 2f, 0f);
            var behaviour = enemy.GetComponent<EnemyBehaviour>()!;
            behaviour.forceCo = CrowdSetup.ForcePerMass;
            behaviour.maxSpeed = CrowdSetup.MaxSpeed;
            behaviour.range = 2f * CrowdSetup.GroundSize;
            behaviour.unfollowDistance = 2f * CrowdSetup.GroundSize;
            if (!animate) enemy.GetComponentInChildren<Animator>()!.Enabled = false;
            enemies.Add(behaviour);
        }
    }

    public string Name => "game";

    public void Step() => host.Step();

    public IEnumerable<Vector3> Positions => enemies.Select(x => x.Position);

    public long Contacts => 0;

    public PhysicsWorld Physics => engine.Physics;

    public void Dispose()
    {
        engine.Dispose();
        GameBench.ResetStatics();
    }

    /// <summary>Moves the character along the benchmark's target circle, in step with the physics.</summary>
    sealed class CirclingTarget : Component
    {
        protected override void PhysicsTick() => Position = CrowdSetup.Target(Engine.Time.FixedTime);
    }
}
