/*
 * Checks that the simulation repeats itself exactly and that collider changes are seen in the step
 * that follows them. Run builds a crowded scene from fixed formulas, steps it and returns the
 * final poses; the tests compare two such runs, on one thread or on several. Chaser keeps the
 * crowd moving with a force that depends only on simulation time and positions.
 */
using System.Numerics;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A crowd of capsules pushed towards a point that circles them, falling onto boxes on the ground.</summary>
    static List<(Vector3, Quaternion)> Run(PhysicsThreading threading, int steps)
    {
        using var s = new PhysicsScene(threading);
        s.Ground();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 80; i++)
        {
            // Ten columns, four rows and two layers. For i = 57: column 7 gives x = 3.1, layer 1
            // gives y = 3.55 and row 1 gives z = −0.7.
            var position = new Vector3(i % 10 * 1.3f - 6f, 1.05f + i / 40 * 2.5f, i / 10 % 4 * 1.3f - 2f);
            var body = i % 3 == 0
                ? s.Ball($"ball{i}", position, radius: 0.45f)
                : s.Capsule($"capsule{i}", position, constraints: i % 2 == 0 ? RigidBodyConstraints.FreezeRotation : RigidBodyConstraints.None);
            body.SceneObject.AddComponent<Chaser>();
            PhysicsScene.Log<ContactLog>(body);
            bodies.Add(body);
        }
        for (int i = 0; i < 6; i++) s.Box($"crate{i}", new Vector3(i * 2f - 5f, 0.4f, 4f), new Vector3(1, 0.8f, 1));
        s.Step(steps);
        // ToList reads the poses now, before the scene is disposed on return.
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void SameScene_SteppedTwiceFromScratch_GivesIdenticalPosesAfterAThousandSteps()
    {
        var first = Run(PhysicsThreading.SingleThreaded, 1000);
        var second = Run(PhysicsThreading.SingleThreaded, 1000);

        // Compared without tolerance, since a tiny difference would grow over the steps.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Item1.Length() > 1f);
    }

    [Fact]
    public void SteppingOnSeveralThreads_GivesTheSamePosesAsOne()
    {
        Assert.Equal(Run(PhysicsThreading.SingleThreaded, 300), Run(PhysicsThreading.MultiThreaded, 300));
    }

    [Theory]
    [InlineData("grows")]
    [InlineData("moves on its body")]
    public void AColliderThatReachesAnother_TouchesItInTheStepItChanged(string change)
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(2f, 1, 0), new Vector3(1, 4, 4));
        var body = s.Capsule("body", new Vector3(0, 1, 0), radius: 0.5f, gravity: false, constraints: RigidBodyConstraints.FreezeRotation);
        var arm = s.Engine.Objects.Create("arm", body.Transform);
        var armCollider = arm.AddComponent<SphereCollider>();
        // The wall's face is at x = 2 − 0.5 = 1.5. Growing to 1.6 or moving out to 1.4 + 0.2 both
        // bring the arm to 1.6, an overlap of 0.1.
        armCollider.Radius = 0.2f;
        var log = PhysicsScene.Log<ContactLog>(body);
        s.Step(5);
        Assert.Empty(log.begins);

        // The wall's face is more than a metre beyond the arm: far outside any margin the broad phase keeps around a shape.
        if (change == "grows") armCollider.Radius = 1.6f;
        else arm.Transform.LocalPosition = new Vector3(1.4f, 0, 0);
        s.Step();

        Assert.Equal(1, log.BeginsWith(wall));
    }

    sealed class Chaser : Component
    {
        protected internal override void PhysicsTick()
        {
            // Simulation time, not the clock, so each run sees the same targets: a circle of
            // radius 4, once round in about 6.3 s.
            var t = (float)Engine.Time.FixedTime;
            var target = new Vector3(MathF.Cos(t) * 4f, 0, MathF.Sin(t) * 4f);
            var d = target - Position;
            d.Y = 0;
            var body = GetComponent<RigidBody>()!;
            // Normalizing a zero vector gives NaN, which AddForce refuses, so a body at the target
            // is left alone. The factor Mass gives balls and capsules the same push per kilogram.
            if (d.LengthSquared() > 1e-6f) body.AddForce(Vector3.Normalize(d) * 6f * body.Mass);
        }
    }
}
