/*
 * Checks how contacts are reported to components on both sides: one begin when two colliders meet,
 * one end when they part, with the other collider, its body, the normal and the points. The tests
 * attach a ContactLog to the objects, step the scene and compare the logs, so a log must be
 * attached before the step in which the contact starts. Other tests cover kinematic bodies,
 * removal, scene reloads, child colliders, moves by Transform and hooks that throw.
 */
using System.Numerics;
using Bulwark.Platform.Physics;

namespace Bulwark.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void CapsuleDrivenIntoBox_BeginsOnceOnEachSide_AndEndsOnceWhenPulledApart()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(3, 1, 0), new Vector3(1, 4, 4));
        var capsule = s.Capsule("capsule", new Vector3(0, 1, 0), gravity: false, constraints: RigidBodyConstraints.FreezeRotation);
        var capsuleCollider = capsule.GetComponent<CapsuleCollider>()!;
        var capsuleLog = PhysicsScene.Log<ContactLog>(capsule);
        var wallLog = PhysicsScene.Log<ContactLog>(wall);
        var driver = capsule.SceneObject.AddComponent<Driver>();

        driver.velocity = new Vector3(2, 0, 0);
        // The wall's face is at 3 − 0.5 = 2.5, so the capsule of radius 0.5 touches with its
        // centre at 2. At 2 m/s that takes 50 steps, and the last 10 press against the wall
        // without a second begin.
        s.Step(60);

        var (other, body, obj, normal, points) = Assert.Single(capsuleLog.begins);
        Assert.Same(wall, other);
        // The wall is a static collider without a body, so the body is null while the collider and
        // object are still given.
        Assert.Null(body);
        Assert.Same(wall.SceneObject, obj);
        // The wall lies at +x: the normal handed to the capsule points from the wall towards it.
        Assert.True(Vector3.Dot(normal, -Vector3.UnitX) > 0.99f, $"normal {normal}");
        Assert.NotEmpty(points);
        // The points lie on the wall's face at x = 2.5, give or take 0.1.
        Assert.All(points, p => Assert.InRange(p.Point.X, 2.4f, 2.6f));
        var wallSide = Assert.Single(wallLog.begins);
        Assert.Same(capsuleCollider, wallSide.Other);
        Assert.Same(capsule, wallSide.Body);
        // The same contact seen from the wall: the normal is reversed and points towards the wall.
        Assert.True(Vector3.Dot(wallSide.Normal, Vector3.UnitX) > 0.99f, $"normal {wallSide.Normal}");
        Assert.Empty(capsuleLog.ends);
        Assert.Empty(wallLog.ends);
        Assert.InRange(capsule.Transform.Position.X, 1.9f, 2.05f);

        driver.velocity = new Vector3(-2, 0, 0);
        // 30 steps at 2 m/s pull the capsule back by about 1.2 m, clear of the wall.
        s.Step(30);

        Assert.Single(capsuleLog.begins);
        Assert.Same(wall, Assert.Single(capsuleLog.ends));
        Assert.Same(capsuleCollider, Assert.Single(wallLog.ends));
    }

    [Fact]
    public void KinematicBody_IsNotMovedByContacts_ButReportsThemWithDynamicBodies()
    {
        using var s = new PhysicsScene();
        var post = s.Capsule("post", new Vector3(0, 1, 0), gravity: false);
        post.IsKinematic = true;
        var ball = s.Ball("ball", new Vector3(-3, 1, 0), gravity: false);
        // The ball and post touch when their centres are 1 m apart, so the ball covers 2 m at 6
        // m/s and arrives after about 17 of the 40 steps.
        ball.Velocity = new Vector3(6, 0, 0);
        var postLog = PhysicsScene.Log<ContactLog>(post);
        var ballLog = PhysicsScene.Log<ContactLog>(ball);

        s.Step(40);

        // Compared without tolerance: the hit may not shift or turn the kinematic post at all.
        Assert.Equal(new Vector3(0, 1, 0), post.Transform.Position);
        Assert.Equal(Quaternion.Identity, post.Transform.Rotation);
        Assert.Equal(1, postLog.BeginsWith(ball.GetComponent<SphereCollider>()!));
        Assert.Equal(1, ballLog.BeginsWith(post.GetComponent<CapsuleCollider>()!));
        // Touching puts the ball's centre at −1; the extra 0.1 leaves room for slight overlap.
        Assert.True(ball.Transform.Position.X < -0.9f, $"the ball went through to {ball.Transform.Position}");
    }

    [Fact]
    public void BodyMadeKinematicOnTheGround_EndsItsGroundContact_AtTheNextStep()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var capsule = s.Capsule("capsule", new Vector3(0, 1, 0));
        var log = PhysicsScene.Log<ContactLog>(capsule);
        s.Step(10);
        Assert.Equal(1, log.BeginsWith(ground));

        // The ground is static, so the pair no longer has a dynamic side and its contact is over,
        // though the two still touch.
        capsule.IsKinematic = true;
        s.Step();

        Assert.Equal(1, log.EndsWith(ground));
        // Ten more steps in the same place may bring neither a second end nor a new begin.
        s.Step(10);
        Assert.Equal(1, log.EndsWith(ground));
        Assert.Equal(1, log.BeginsWith(ground));
    }

    [Fact]
    public void RemovingOrDeactivatingAnObject_EndsItsContacts_AndComingBackBeginsThemAgain()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = PhysicsScene.Log<ContactLog>(ground);
        var first = s.Capsule("first", new Vector3(-2, 1, 0));
        var second = s.Capsule("second", new Vector3(2, 1, 0));
        var (firstCollider, secondCollider) = (first.GetComponent<CapsuleCollider>()!, second.GetComponent<CapsuleCollider>()!);
        s.Step(10);
        Assert.Equal(2, groundLog.begins.Count);

        s.Engine.Objects.Destroy(first.SceneObject);
        second.SceneObject.SetActive(false);
        s.Step(10);

        // The deactivated one stopped at once; the destroyed one at the end of the frame, so it ends a step later.
        Assert.Equal([secondCollider, firstCollider], groundLog.ends);
        // A deactivated object has no body in the simulation, so the count is 0 although the
        // second capsule still exists.
        Assert.Equal(0, s.Physics.BodyCount);

        second.SceneObject.SetActive(true);
        s.Step(10);
        // Two begins from the start and one from the return; the destroyed capsule adds none.
        Assert.Equal(3, groundLog.begins.Count);
        Assert.Same(secondCollider, groundLog.begins[^1].Other);
        Assert.Equal(2, groundLog.ends.Count);
    }

    [Fact]
    public void SceneReload_ReplacesTheBodies_AndTheNewOnesReportTheirOwnContacts()
    {
        using var w = new TestWorld();
        var loads = 0;
        var logs = new List<ContactLog>();
        w.Scene("level", e =>
        {
            loads++;
            var ground = e.Objects.Create("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            // Each load appends the log of its own ground, so logs[0] belongs to the first load
            // and logs[1] to the reloaded scene.
            logs.Add(ground.AddComponent<ContactLog>());
            for (int i = 0; i < 3; i++)
            {
                var enemy = e.Objects.Create($"enemy{i}");
                enemy.Transform.Position = new Vector3(i * 2, 1, 0);
                enemy.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
                enemy.AddComponent<CapsuleCollider>();
            }
        });
        w.Start();
        w.Host.Step(30);
        Assert.Equal(3, logs[0].begins.Count);

        w.Engine.Scenes.Reload();
        w.Host.Step(30);

        Assert.Equal(2, loads);
        Assert.Equal(3, w.Engine.Physics.BodyCount);
        // The ground and three capsules make four colliders; anything left over from the first
        // load would raise this count or the one for bodies.
        Assert.Equal(4, w.Engine.Physics.ColliderCount);
        Assert.Equal(3, logs[1].begins.Count);
        Assert.All(logs[1].begins, b => Assert.True(b.Other.IsAlive));
        // The old ground goes together with the old enemies, so unloading tells it of no contact
        // ends.
        Assert.Empty(logs[0].ends);
    }

    [Fact]
    public void ColliderOnAChild_JoinsTheParentsBody_AndItsContactsReachBothObjects()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var parent = s.Engine.Objects.Create("parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        parent.AddComponent<RigidBody>().Constraints = RigidBodyConstraints.FreezeRotation;
        var parentLog = parent.AddComponent<ContactLog>();
        var foot = s.Engine.Objects.Create("foot", parent.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        // The foot has no body of its own, so its box becomes part of the body on the parent, and
        // the fall of the one carries the other.
        foot.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        var footLog = foot.AddComponent<ContactLog>();
        // A control: neither a child of the parent nor given a body, this box has to stay static
        // in the air.
        var loose = s.Box("loose", new Vector3(5, 3, 0), Vector3.One);

        s.Step(100);

        // The foot's bottom face (0.25 below the foot) rests on the ground: the parent sits 1.25 above it.
        Assert.InRange(parent.Transform.Position.Y, 1.2f, 1.26f);
        Assert.Equal(new Vector3(0, -1, 0), foot.Transform.LocalPosition);
        Assert.Equal(1, footLog.BeginsWith(ground));
        Assert.Equal(1, parentLog.BeginsWith(ground));
        Assert.Equal(new Vector3(5, 3, 0), loose.Transform.Position);
        Assert.Null(loose.AttachedBody);
        Assert.Same(parent.GetComponent<RigidBody>(), foot.GetComponent<BoxCollider>()!.AttachedBody);
    }

    [Fact]
    public void TransformWrite_MovesTheBodyAtTheNextStep_KeepingItsVelocity()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(1, 0, 0);
        s.Step();
        // 1 m/s for one step of 0.02 s.
        Assert.Equal(0.02f, ball.Transform.Position.X, 5);

        ball.Transform.Position = new Vector3(10, 5, 0);
        s.Step();

        // The write moves the body to 10 and the step then adds its usual 0.02, so the velocity
        // outlived the jump.
        Assert.Equal(10.02f, ball.Transform.Position.X, 4);
        Assert.Equal(5f, ball.Transform.Position.Y, 5);
        Assert.Equal(new Vector3(1, 0, 0), ball.Velocity);

        // A collider joining the body in the same frame as a move does not swallow the move.
        ball.Transform.Position = new Vector3(-10, 0, 0);
        // The new box sits 1 m above the ball's centre. Rebuilding the body's shape may neither
        // restore the old position nor shift the Transform: −10 + 0.02 = −9.98.
        ball.SceneObject.AddComponent<BoxCollider>().Center = new Vector3(0, 1, 0);
        s.Step();
        Assert.Equal(-9.98f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void HookThatThrows_IsReportedAndTheOtherSideStillHearsOfTheContact()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = PhysicsScene.Log<ContactLog>(ground);
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        ball.SceneObject.AddComponent<Thrower>();

        s.Step(5);

        // Five steps give a single failure, since the hook is called only when the contact begins.
        // The ground's log must have its begin despite the exception.
        var failure = Assert.Single(s.Engine.HookFailures);
        Assert.Equal("OnContactBegin", failure.Hook);
        Assert.Single(groundLog.begins);
    }

    sealed class Thrower : Bulwark.Platform.Scenes.Component
    {
        protected internal override void OnContactBegin(Collision collision) => throw new InvalidOperationException("boom");
    }
}
