using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Bench.Physics;

/// <summary>The crowd as the game builds it: scene objects with a body, a capsule, a chaser and a contact listener each.</summary>
internal sealed class EngineCrowd : ICrowd
{
    readonly Engine engine;
    readonly HeadlessHost host;
    readonly List<RigidBody> bodies = [];

    public EngineCrowd(PhysicsThreading threading)
    {
        ContactCounter.Begins = ContactCounter.Ends = ContactCounter.Enemies = 0;
        engine = new Engine(new EngineOptions { Seed = 1 });
        engine.Physics.Threading = threading;
        engine.Scenes.List.Add("crowd", Build);
        host = new HeadlessHost(engine, CrowdSetup.Step).Start();
    }

    void Build(Engine e)
    {
        var ground = e.Objects.Create("ground");
        ground.Layer = e.Physics.Layers.NumberOf("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(CrowdSetup.GroundSize, 1f, CrowdSetup.GroundSize);
        for (int i = 0; i < CrowdSetup.Bodies; i++)
        {
            var enemy = e.Objects.Create($"enemy{i}");
            enemy.Tag = "Enemy";
            enemy.Transform.Position = CrowdSetup.Start(i);
            var body = enemy.AddComponent<RigidBody>();
            body.Mass = CrowdSetup.Mass;
            body.AngularDrag = CrowdSetup.AngularDrag;
            body.Constraints = RigidBodyConstraints.FreezeRotation;
            var capsule = enemy.AddComponent<CapsuleCollider>();
            capsule.Radius = CrowdSetup.Radius;
            capsule.Height = CrowdSetup.Height;
            enemy.AddComponent<Chaser>();
            enemy.AddComponent<ContactCounter>();
            bodies.Add(body);
        }
    }

    public string Name => "engine";

    public void Step() => host.Step();

    public IEnumerable<Vector3> Positions => bodies.Select(b => b.Transform.Position);

    public long Contacts => ContactCounter.Begins + ContactCounter.Ends;

    public PhysicsWorld Physics => engine.Physics;

    /// <summary>Enemy pairs in contact now (each pair counts on both sides, so halve the hook count).</summary>
    public long Touching => ContactCounter.Enemies / 2;

    /// <summary>
    /// Times what every enemy of a level does while it scans for the character: a sphere overlap of its range on the
    /// "Player" layer per enemy and step (and, for comparison, a ray each). Returns milliseconds for the whole crowd.
    /// </summary>
    public (double OverlapMs, double RayMs, long Bytes) MeasureScans(int rounds)
    {
        var player = engine.Objects.Create("player");
        player.Tag = "Player";
        player.Layer = engine.Physics.Layers.NumberOf("Player");
        player.Transform.Position = CrowdSetup.Target(engine.Time.FixedTime) + new Vector3(0, 1, 0);
        player.AddComponent<CapsuleCollider>();
        var physics = engine.Physics;
        var mask = physics.Layers.Mask("Player");
        var positions = bodies.Select(b => b.Transform.Position).ToArray();
        physics.OverlapSphere(Vector3.Zero, 1f, mask);
        double overlap = double.MaxValue, ray = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            int found = 0;
            foreach (var p in positions) found += physics.OverlapSphere(p, 4f, mask).Length;
            overlap = Math.Min(overlap, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            start = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var p in positions) physics.Raycast(p, Vector3.UnitZ, 4f, mask);
            ray = Math.Min(ray, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (found == 0) throw new InvalidOperationException("no enemy found the player: the scan measured nothing");
        }
        engine.Objects.DestroyImmediate(player);
        return (overlap, ray, bytes);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>Runs at the target like an enemy: a force per unit of mass, then a speed cap.</summary>
    sealed class Chaser : Component
    {
        RigidBody body = null!;

        protected override void OnCreate() => body = GetComponent<RigidBody>()!;

        protected override void PhysicsTick()
        {
            body.AddForce(CrowdSetup.Towards(Position, Engine.Time.FixedTime) * CrowdSetup.ForcePerMass * body.Mass);
            body.Velocity = CrowdSetup.Cap(body.Velocity);
        }
    }

    /// <summary>Listens to every contact of its enemy, reading what a game component reads.</summary>
    sealed class ContactCounter : Component
    {
        public static long Begins;
        public static long Ends;

        public static long Enemies;

        protected override void OnContactBegin(Collision collision)
        {
            Begins++;
            if (collision.SceneObject.CompareTag("Enemy") && collision.Normal.Y < 0.5f) Enemies++;
        }

        protected override void OnContactEnd(Collision collision)
        {
            Ends++;
            if (collision.SceneObject.CompareTag("Enemy")) Enemies--;
        }
    }
}
