using System.Numerics;
using Bulwark.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bulwark.Bench.Physics;

/// <summary>
/// The game's crowd written straight against the physics library, with no engine and no game around it: the same bodies
/// as <see cref="Crowd.GameCrowd"/> (the origin at the feet, the capsule lifted onto it, the same mass, damping and rotation
/// lock, made in the order the engine makes them) and the shipped enemy's steering law (a force of the enemy's
/// acceleration times its mass towards the character's position, then its speed cap on the whole velocity), chasing the
/// same circling point. The game's ratio against this world is what the engine and the game's code cost.
/// </summary>
internal sealed class BareEnemyCrowd : ICrowd, IBareCrowd
{
    readonly World world;
    readonly List<JRigidBody> bodies = [];
    readonly bool multiThreaded;
    // The game's time of the next physics step, added up as the engine adds it.
    double time;
    bool started;

    public BareEnemyCrowd(bool multiThreaded)
    {
        this.multiThreaded = multiThreaded;
        world = new World { SolveMode = SolveMode.Deterministic };
        // Bodies join the engine's world before colliders do: the enemies' bodies, then the ground, then their capsules.
        for (int i = 0; i < CrowdSetup.Bodies; i++)
        {
            var body = world.CreateRigidBody();
            var p = CrowdSetup.Start(i);
            body.Position = new JVector(p.X, p.Y - CrowdSetup.Height / 2f, p.Z);
            body.AllowedMotion = MotionAxes.Linear;
            body.Damping = (CrowdSetup.Damping(0f), CrowdSetup.Damping(CrowdSetup.AngularDrag));
            bodies.Add(body);
        }
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(CrowdSetup.GroundSize, 1f, CrowdSetup.GroundSize), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var lift = new JVector(0f, CrowdSetup.Height / 2f, 0f);
        foreach (var body in bodies)
        {
            var capsule = new CapsuleShape(CrowdSetup.Radius, CrowdSetup.Height - 2f * CrowdSetup.Radius);
            body.AddShape(new TransformedShape(capsule, lift, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(CrowdSetup.Mass);
        }
        // The game's crowd takes its first step in its constructor too.
        Step();
    }

    public string Name => "bare enemies";

    public void Step()
    {
        // The game's first step is the one in which every enemy finds the character: no force yet.
        if (started)
        {
            var target = CrowdSetup.Target(time);
            foreach (var body in bodies)
            {
                var jp = body.Position;
                var d = target - new Vector3(jp.X, jp.Y, jp.Z);
                float sqr = d.LengthSquared();
                var force = sqr > 0f ? d / MathF.Sqrt(sqr) * (CrowdSetup.ForcePerMass * CrowdSetup.Mass) : Vector3.Zero;
                var jv = body.Velocity;
                var v = new Vector3(jv.X, jv.Y, jv.Z);
                if (v.Length() > CrowdSetup.MaxSpeed) v = Vector3.Normalize(v) * CrowdSetup.MaxSpeed;
                var dv = force / CrowdSetup.Mass * CrowdSetup.Step;
                if (dv != Vector3.Zero) body.SetActivationState(true);
                body.Velocity = new JVector(v.X + dv.X, v.Y + dv.Y, v.Z + dv.Z);
            }
        }
        started = true;
        world.Step(CrowdSetup.Step, multiThreaded);
        time += CrowdSetup.Step;
    }

    public IEnumerable<Vector3> Positions => bodies.Select(b => new Vector3(b.Position.X, b.Position.Y, b.Position.Z));

    public long Contacts => 0;

    public PhysicsWorld? Physics => null;

    public World World => world;

    public void Dispose() => world.Dispose();
}
