using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Physics;

/// <summary>
/// A running engine with an empty scene and a frame time of one physics step, so that every frame runs exactly one
/// step; builds bodies and colliders in it.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    readonly TestWorld world = new();

    public PhysicsScene(PhysicsThreading threading = PhysicsThreading.SingleThreaded)
    {
        world.Scene("physics", _ => { });
        world.Start();
        Host.FrameTime = Engine.Time.FixedDeltaTime;
        Physics.Threading = threading;
    }

    public Engine Engine => world.Engine;

    public HeadlessHost Host => world.Host;

    public PhysicsWorld Physics => Engine.Physics;

    public int Layer(string name) => Physics.Layers.NumberOf(name);

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Step(int steps = 1) => Host.Step(steps);

    /// <summary>A static box (no body).</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = Engine.Objects.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The ground: a static box whose top face is y = 0.</summary>
    public BoxCollider Ground(int layer = 0) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), layer);

    /// <summary>A capsule body standing at <paramref name="position"/> (its centre).</summary>
    public RigidBody Capsule(string name, Vector3 position, float radius = 0.5f, float height = 2f, int layer = 0,
        bool gravity = true, RigidBodyConstraints constraints = RigidBodyConstraints.None)
    {
        var obj = Engine.Objects.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        body.Constraints = constraints;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return body;
    }

    /// <summary>A sphere body.</summary>
    public RigidBody Ball(string name, Vector3 position, float radius = 0.5f, int layer = 0, bool gravity = true)
    {
        var obj = Engine.Objects.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    public static T Log<T>(Component on) where T : Component, new() => on.SceneObject.AddComponent<T>();

    public void Dispose() => world.Dispose();
}

/// <summary>Records every contact and trigger hook its object gets.</summary>
public sealed class ContactLog : Component
{
    public readonly List<(Collider Other, RigidBody? Body, SceneObject Object, Vector3 Normal, ContactPoint[] Points)> begins = [];
    public readonly List<Collider> ends = [];
    public readonly List<SceneObject> endObjects = [];
    public readonly List<Collider> triggers = [];

    protected internal override void OnContactBegin(Collision collision) =>
        begins.Add((collision.Collider, collision.Body, collision.SceneObject, collision.Normal, collision.Contacts.ToArray()));

    protected internal override void OnContactEnd(Collision collision)
    {
        ends.Add(collision.Collider);
        endObjects.Add(collision.SceneObject);
    }

    protected internal override void OnTriggerEntered(Collider other) => triggers.Add(other);

    public int BeginsWith(Collider other) => begins.Count(b => b.Other == other);

    public int EndsWith(Collider other) => ends.Count(e => e == other);
}

/// <summary>Sets its body's velocity before every step (a stand-in for a game component steering a body).</summary>
public sealed class Driver : Component
{
    public Vector3 velocity;

    protected internal override void PhysicsTick() => GetComponent<RigidBody>()!.Velocity = velocity;
}
