using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Flow;
using Bulwark.Platform.Devices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Tests.Crowd;

/// <summary>
/// Builds the bodies of crowd tests in a scene being made. "Posed" bodies are dynamic bodies locked in place (every axis
/// frozen, no gravity): they never move by themselves, yet their contacts are tested every step, so a test makes and
/// breaks a contact by moving one with <c>MoveTo</c>.
/// </summary>
public static class Bodies
{
    public const int CrowdLayer = 12;

    public static readonly Material Red = new(new Color(0.9f, 0.2f, 0.2f), name: "red");
    public static readonly Material Gray = new(new Color(0.5f, 0.5f, 0.5f), name: "gray");

    /// <summary>A level with a game manager (R starts, Q fails, E wins) and an input handler that passes drags on unscaled.</summary>
    public static void Level(Engine e)
    {
        var manager = e.Objects.Create("GameManager");
        manager.AddComponent<GameManager>();
        manager.AddComponent<HotkeyAssistant>();
        var input = e.Objects.Create("Input").AddComponent<Bulwark.Game.Input.InputHandler>();
        input.sensitivityHorizontal = 1f;
        input.sensitivityVertical = 1f;
    }

    public static SceneObject Ground(Engine e)
    {
        var ground = e.Objects.Create("Ground");
        ground.Tag = "Ground";
        ground.Layer = e.Physics.Layers.NumberOf("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        return ground;
    }

    /// <summary>A capsule body standing at <paramref name="at"/> (radius 0.4, height 1.8, feet at its origin).</summary>
    public static RigidBody Capsule(Engine e, string name, string tag, Vector3 at, bool posed, int layer = 0)
    {
        var o = e.Objects.Create(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        if (posed)
        {
            body.UseGravity = false;
            body.Constraints = RigidBodyConstraints.FreezeAll;
        }
        else body.Constraints = RigidBodyConstraints.FreezeRotation;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        return body;
    }

    /// <summary>
    /// An enemy: body, capsule, puppet child, its push buffer, health and behaviour (no animator: it stays stunned until
    /// <see cref="EnemyBehaviour.Ready"/>). Posed unless <paramref name="posed"/> is false.
    /// </summary>
    public static EnemyBehaviour Enemy(Engine e, string name, Vector3 at, Action<EnemyBehaviour>? setup = null, bool posed = true, bool withBuffer = true)
    {
        var body = Capsule(e, name, "Enemy", at, posed, CrowdLayer);
        var o = body.SceneObject;
        var puppet = e.Objects.Create("Puppet", o.Transform);
        var smr = puppet.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMaterial = Red;
        var setter = o.AddComponent<PuppetSetter>();
        setter.isEnemy = true;
        setter.puppet = puppet.Transform;
        if (withBuffer) o.AddComponent<EnemyBuffer>();
        var health = o.AddComponent<EnemyHealth>();
        health.dieMaterial = Gray;
        health.smr = smr;
        var behaviour = o.AddComponent<EnemyBehaviour>();
        setup?.Invoke(behaviour);
        return behaviour;
    }

    /// <summary>A posed buffer block, 2 × 1 × 1, its centre at <paramref name="at"/>.</summary>
    public static BufferObject Buffer(Engine e, string name, Vector3 at)
    {
        var o = e.Objects.Create(name);
        o.Tag = "Buffer";
        o.Layer = e.Physics.Layers.NumberOf("Block");
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezeAll;
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        return o.AddComponent<BufferObject>();
    }

    /// <summary>A static box tagged <paramref name="tag"/>.</summary>
    public static SceneObject Block(Engine e, string name, string tag, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = e.Objects.Create(name);
        o.Tag = tag;
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A copy of a shipped template (install the content first), standing at <paramref name="at"/>.</summary>
    public static SceneObject Spawn(Engine e, string template, Vector3 at, string? name = null)
    {
        var copy = e.Objects.Instantiate(e.Templates.Get(template), at, Quaternion.Identity);
        if (name != null) copy.Name = name;
        return copy;
    }

    /// <summary>A copy of the shipped enemy (rig, animator, fall collider, health, water), posed unless told otherwise.</summary>
    public static EnemyBehaviour SpawnEnemy(Engine e, string name, Vector3 at, Action<EnemyBehaviour>? setup = null, bool posed = true, string template = "Enemy")
    {
        var enemy = Spawn(e, template, at, name);
        if (posed)
        {
            var body = enemy.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.Constraints = RigidBodyConstraints.FreezeAll;
        }
        var behaviour = enemy.GetComponent<EnemyBehaviour>()!;
        setup?.Invoke(behaviour);
        return behaviour;
    }

    /// <summary>A world with the shipped content installed (templates, assets, the project's layers).</summary>
    public static GameWorld ContentWorld()
    {
        var w = World();
        ShippedContent.Install(w);
        return w;
    }

    /// <summary>
    /// A level scene with the shipped content: the ground and the game's services of <see cref="Level(Engine)"/>, then
    /// what <paramref name="build"/> adds; run two frames and, when asked, started with the R key.
    /// </summary>
    public static GameWorld StartLevel(Action<Engine> build, bool start)
    {
        var w = ContentWorld();
        w.Scene("Level", e =>
        {
            Level(e);
            build(e);
        });
        w.Host.Start("Level");
        w.Steps(2);
        if (start) w.Press(Key.R);
        return w;
    }

    /// <summary>Moves a body's object (or a static collider's); the body follows at the next physics step.</summary>
    public static void MoveTo(Component c, Vector3 at) => MoveTo(c.SceneObject, at);

    /// <inheritdoc cref="MoveTo(Component, Vector3)"/>
    public static void MoveTo(SceneObject o, Vector3 at)
    {
        o.Transform.Position = at;
        o.GetComponent<RigidBody>()?.WakeUp();
    }

    /// <summary>Runs physics steps (the world runs at one physics step a frame).</summary>
    public static void Steps(this GameWorld w, int steps = 1) => w.Host.Step(steps);

    /// <summary>A world stepping one physics step of 0.02 s per frame.</summary>
    public static GameWorld World()
    {
        var w = new GameWorld();
        w.Host.FrameTime = 0.02f;
        return w;
    }
}

/// <summary>
/// A posed buffer at the origin (2 wide along x, its faces at z = ±0.5) and a posed body tagged "Player" behind it that a
/// test moves in (<see cref="Touch"/>) and out (<see cref="Leave"/>) of contact.
/// </summary>
public sealed class PushStation
{
    /// <summary>Where an enemy stands touching the buffer's front face, at <paramref name="x"/> along it.</summary>
    public static Vector3 Front(float x = 0f, Vector3 offset = default) => new Vector3(x, 0f, 0.85f) + offset;

    public PushStation(Engine e, string name = "Buffer", Vector3 at = default)
    {
        At = at;
        Buffer = Bodies.Buffer(e, name, at + new Vector3(0f, 0.5f, 0f));
        Pusher = Bodies.Capsule(e, name + " pusher", "Player", Away, posed: true, layer: e.Physics.Layers.NumberOf("Player"));
    }

    public Vector3 At { get; }

    public BufferObject Buffer { get; }

    public RigidBody Pusher { get; }

    Vector3 Away => At + new Vector3(0f, 0f, -4f);

    public void Touch() => Bodies.MoveTo(Pusher, At + new Vector3(0f, 0f, -0.85f));

    public void Leave() => Bodies.MoveTo(Pusher, Away);
}
