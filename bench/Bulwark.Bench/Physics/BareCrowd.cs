/*
 * Builds a Jitter2 world holding a static ground box and a grid of capsules that cannot rotate,
 * then drives the capsules towards a circling point by writing their velocities directly. The
 * constructor takes sizes, placement and damping from CrowdSetup. Each Step rewrites every
 * velocity first, then advances the world, then the clock that decides where the target is.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Bulwark.Bench.Physics;

/// <summary>The same crowd in a Jitter2 world with nothing around it: the floor the engine is measured against.</summary>
internal sealed class BareCrowd : ICrowd, IBareCrowd
{
    readonly World world;
    readonly List<JRigidBody> bodies = [];
    readonly bool multiThreaded;
    double time;

    public BareCrowd(bool multiThreaded, SolveMode mode = SolveMode.Deterministic)
    {
        this.multiThreaded = multiThreaded;
        world = new World { SolveMode = mode };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(CrowdSetup.GroundSize, 1f, CrowdSetup.GroundSize));
        // The box is 1 thick and centred on its position, so -0.5 puts its top at y = 0, where
        // capsules 2 high and centred at y = 1 stand.
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < CrowdSetup.Bodies; i++)
        {
            var body = world.CreateRigidBody();
            // The capsule's length leaves out the round ends: 2 - 2 * 0.5 = 1. Mass is preserved
            // here because SetMassInertia sets it below.
            body.AddShape(new CapsuleShape(CrowdSetup.Radius, CrowdSetup.Height - 2f * CrowdSetup.Radius), MassInertiaUpdateMode.Preserve);
            var p = CrowdSetup.Start(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.AllowedMotion = MotionAxes.Linear;
            body.Damping = (CrowdSetup.Damping(0f), CrowdSetup.Damping(CrowdSetup.AngularDrag));
            body.SetMassInertia(CrowdSetup.Mass);
            bodies.Add(body);
        }
    }

    public string Name => "bare";

    public void Step()
    {
        foreach (var body in bodies)
        {
            var p = body.Position;
            var v = body.Velocity;
            // The cap comes before the push, so a body at speed 3 can enter the world step at up
            // to 3 + 8 * 0.02 = 3.16.
            var capped = CrowdSetup.Cap(new Vector3(v.X, v.Y, v.Z));
            var dv = CrowdSetup.Towards(new Vector3(p.X, p.Y, p.Z), time) * CrowdSetup.ForcePerMass * CrowdSetup.Step;
            body.Velocity = new JVector(capped.X + dv.X, capped.Y + dv.Y, capped.Z + dv.Z);
        }
        world.Step(CrowdSetup.Step, multiThreaded);
        time += CrowdSetup.Step;
    }

    public IEnumerable<Vector3> Positions => bodies.Select(b => new Vector3(b.Position.X, b.Position.Y, b.Position.Z));

    public long Contacts => 0;

    public Bulwark.Platform.Physics.PhysicsWorld? Physics => null;

    public World World => world;

    public void Dispose() => world.Dispose();
}
