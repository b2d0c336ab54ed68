/*
 * Exercises rigid bodies through a stepped PhysicsScene: how forces, mass, velocity, constraints,
 * sleep, kinematic mode and collider changes show up in pose and velocity. All tests but the
 * argument checks build a scene of their own, set it up, step it and then read the body back. The
 * expected numbers rest on a fixed step of 0.02 s, so the count passed to Step is part of each
 * calculation. Grower, at the end, changes a collider from inside the physics tick.
 */
using System.Numerics;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N ÷ 2 kg × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s ÷ 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceAddedBetweenSteps_ChangesTheVelocityOfAMassTwoBody_InTheNextStepOnly(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector3.Zero, gravity: false);
        ball.Mass = 2f;
        // Steps once first, so the force is added between two steps and not before the first one.
        s.Step();

        ball.AddForce(new Vector3(10, 0, 0), mode);
        // AddForce only queues: the velocity must read unchanged until the next step applies the
        // force.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        s.Step();
        Assert.Equal(expected, ball.Velocity.X, 5);
        // With no gravity and no new force the velocity must hold. A force left in the queue would
        // act again and give 0.2 instead of 0.1 in the first case.
        s.Step();
        Assert.Equal(expected, ball.Velocity.X, 5);
    }

    [Fact]
    public void ForcesAddedOverSeveralFrames_AddUpInTheNextStep()
    {
        using var s = new PhysicsScene();
        s.Host.FrameTime = 0.005f;
        var ball = s.Ball("ball", Vector3.Zero, gravity: false);
        // Four frames of 5 ms make one step of 20 ms, so the three frames that follow fit in
        // before the next one.
        s.Host.Step(4);
        var v0 = ball.Velocity;

        // Three frames without a step between them (a frame of 5 ms at 20 ms per step).
        for (int i = 0; i < 3; i++)
        {
            ball.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
            s.Host.Step();
        }
        // Runs on until a step changes the velocity, so the test does not depend on the exact
        // frame in which the step falls.
        s.Host.RunUntil(() => ball.Velocity != v0, 4);

        // Three pushes of 1 m/s add up to 3; if a later push replaced an earlier one, this would
        // be 1.
        Assert.Equal(3f, ball.Velocity.X, 5);
    }

    [Fact]
    public void ForceOnASleepingBody_WakesIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        // 150 steps are 3 s at rest, enough for the ball to fall asleep.
        s.Step(150);
        Assert.True(ball.IsSleeping);

        ball.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // 5 m/s over 0.1 s lifts the ball by almost 0.5 m, less a few centimetres for gravity, so
        // from 0.5 it ends well above 0.8.
        s.Step(5);

        Assert.False(ball.IsSleeping);
        Assert.True(ball.Transform.Position.Y > 0.8f, $"still at {ball.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CapsuleShovedAtItsTop_StaysUprightOnlyWhenItsRotationIsFrozen(bool frozen)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var capsule = s.Capsule("capsule", new Vector3(0, 1, 0), constraints: frozen ? RigidBodyConstraints.FreezeRotation : RigidBodyConstraints.None);
        // At height 1.8 the ram strikes 0.8 above the capsule's centre, so the hit turns the
        // capsule as well as pushing it. It gets there in about 0.3 s of the 0.6 s stepped.
        var ram = s.Ball("ram", new Vector3(-3, 1.8f, 0), radius: 0.3f, gravity: false);
        ram.Mass = 5f;
        ram.Velocity = new Vector3(8, 0, 0);

        s.Step(30);

        var up = Vector3.Transform(Vector3.UnitY, capsule.Transform.Rotation);
        // Without this check the frozen case would also pass if the ram had missed.
        Assert.True(capsule.Transform.Position.X > 0.05f, "the capsule was not shoved");
        // Checks both ways: the frozen capsule must stay within about 0.8 degrees of upright, and
        // the free one must have tipped further than that.
        Assert.Equal(frozen, up.Y > 0.9999f);
        if (frozen) Assert.Equal(Vector3.Zero, capsule.AngularVelocity);
    }

    [Fact]
    public void ConstraintsCleared_LetTheBodyTurnAgain()
    {
        using var s = new PhysicsScene();
        var body = s.Capsule("capsule", Vector3.Zero, gravity: false, constraints: RigidBodyConstraints.FreezeAll);
        // Both velocities are set on a fully frozen body and must leave its pose exactly as it
        // was.
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 0, 1);
        s.Step(5);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        body.Constraints = RigidBodyConstraints.None;
        // Set again, so the test does not lean on whether the frozen steps kept the earlier value.
        body.AngularVelocity = new Vector3(0, 0, 1);
        s.Step(5);

        Assert.NotEqual(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void CapsuleGrownEveryStepByTwoPercent_KeepsRestingOnTheGround()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var capsule = s.Capsule("capsule", new Vector3(0, 1, 0), constraints: RigidBodyConstraints.FreezeRotation);
        var collider = capsule.GetComponent<CapsuleCollider>()!;
        s.Step(100);
        Assert.Equal(1f, capsule.Transform.Position.Y, 1);
        // Added only after the capsule has settled, so the growth starts from a resting contact.
        var grower = capsule.SceneObject.AddComponent<Grower>();

        // From radius 0.5 to about 1.6: past radius 1 the capsule is a sphere and its bottom would sink into the ground.
        var lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            // The capsule reaches Height / 2 below its centre until the radius exceeds that, then
            // one radius. With a half height of 1 the switch comes at the 36th tick, as 0.5 ×
            // 1.02^36 is about 1.02.
            var bottom = capsule.Transform.Position.Y - MathF.Max(collider.Radius, collider.Height / 2f);
            lowest = MathF.Min(lowest, bottom);
            Assert.True(bottom < 0.02f, $"step {i}: the capsule left the ground (bottom at {bottom})");
            // Near the end the radius grows by about 0.032 m per step, which is 1.6 m/s. The
            // capsule has to be lifted by that much without taking it on as velocity, or it would
            // hop.
            Assert.True(capsule.Velocity.Y < 1f, $"step {i}: the capsule jumps at {capsule.Velocity.Y} m/s");
        }
        grower.Enabled = false;
        s.Step(50);

        // Sixty ticks, one per step, give about 1.64. The 50 steps with the Grower disabled must
        // add nothing to that.
        Assert.Equal(0.5f * MathF.Pow(1.02f, 60), collider.Radius, 3);
        Assert.True(lowest > -0.25f, $"the capsule sank to {lowest}");
        var rest = capsule.Transform.Position.Y - collider.Radius;
        Assert.InRange(rest, -0.03f, 0.01f);
        Assert.Equal(0f, capsule.Velocity.Y, 2);
    }

    [Fact]
    public void ResizingASleepingBody_WakesIt_AndKeepsItsMass()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        ball.Mass = 3f;
        s.Step(150);
        Assert.True(ball.IsSleeping);

        // Doubling the radius from 0.5 puts the lowest half metre of the ball into the ground.
        // Only an awake body is pushed out, up to a centre height of 1.
        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        s.Step(30);

        Assert.Equal(1f, ball.Transform.Position.Y, 1);
        // Read from the simulated body: the volume grew eightfold, but the mass that was set must
        // survive the new shape.
        Assert.Equal(3f, ball.handle!.Mass, 5);
    }

    [Fact]
    public void KinematicBody_IgnoresVelocityAndForces_AndMovesByItsTransform()
    {
        using var s = new PhysicsScene();
        var body = s.Ball("ball", Vector3.Zero);
        body.Velocity = new Vector3(1, 0, 0);
        body.IsKinematic = true;
        body.AddForce(Vector3.One, ForceMode.VelocityChange);
        // Velocity set before the switch, a force, and velocity set after it: none of them may
        // move a kinematic body, and gravity may not either.
        body.Velocity = new Vector3(3, 0, 0);
        s.Step(10);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.Transform.Position = new Vector3(2, 0, 0);
        s.Step();
        // Reads the simulated body, because the Transform would only return the value just
        // written.
        Assert.Equal(new Vector3(2, 0, 0), body.handle!.Position.ToNumerics());

        body.IsKinematic = false;
        s.Step(10);
        Assert.True(body.Transform.Position.Y < -0.1f, "the body did not fall once dynamic again");
    }

    [Fact]
    public void ColliderAddedBeforeItsBody_JoinsIt_AndBecomesStaticWhenTheBodyGoes()
    {
        using var s = new PhysicsScene();
        var obj = s.Engine.Objects.Create("late body");
        obj.Transform.Position = new Vector3(0, 5, 0);
        var box = obj.AddComponent<BoxCollider>();
        s.Step(5);
        // A collider without a body is static, so the box hangs at height 5 instead of falling.
        Assert.Null(box.AttachedBody);
        Assert.Equal(5f, obj.Transform.Position.Y);

        var body = obj.AddComponent<RigidBody>();
        s.Step(10);
        Assert.Same(body, box.AttachedBody);
        Assert.True(obj.Transform.Position.Y < 4.9f, "the body did not fall");

        s.Engine.Objects.Destroy(body);
        // Destroy takes effect at the end of the frame, so the body may still move in this step;
        // the height to compare with is read after it.
        s.Step();
        var y = obj.Transform.Position.Y;
        s.Step(10);
        Assert.Null(box.AttachedBody);
        Assert.Equal(y, obj.Transform.Position.Y);
        // Only the body is gone; the box stays in the simulation as a static collider.
        Assert.Equal(0, s.Physics.BodyCount);
        Assert.Equal(1, s.Physics.ColliderCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FastBody_IsStoppedByAThinWall_OnlyWithContinuousCollision(bool continuous)
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector3(1.5f, 0, 0), new Vector3(0.05f, 4, 4));
        var bullet = s.Ball("bullet", Vector3.Zero, radius: 0.1f, gravity: false);
        bullet.ContinuousCollision = continuous;
        // 150 m/s is 3 m per step, so the ball goes from x = 0 to x = 3 and is never inside the
        // 0.05 m wall at 1.5 at the end of a step. Only a sweep along the path can find the hit.
        bullet.Velocity = new Vector3(150, 0, 0);

        s.Step(3);

        Assert.Equal(continuous, bullet.Transform.Position.X < 1.5f);
    }

    [Fact]
    public void BadValues_AreRefusedWithAClearError()
    {
        // A body on no object is enough: the setters and AddForce check their values at once,
        // without a step.
        var body = new RigidBody();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentException>(() => body.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => body.Velocity = new Vector3(0, float.PositiveInfinity, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CapsuleCollider().Radius = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxCollider().Size = new Vector3(1, -1, 1));
    }

    /// <summary>
    /// Multiplies the radius by 1.02 per physics tick, so n ticks scale it by 1.02^n while enabled.
    /// </summary>
    sealed class Grower : Component
    {
        protected internal override void PhysicsTick()
        {
            var capsule = GetComponent<CapsuleCollider>()!;
            capsule.Radius *= 1.02f;
        }
    }
}
