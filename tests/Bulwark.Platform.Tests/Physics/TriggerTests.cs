/*
 * Follows balls into, out of and through trigger boxes, reading the hooks that ContactLog
 * components record. Entries are counted for each stay, so a body that remains inside adds
 * nothing, while leaving and returning, or a different body in the same place, adds one. Positions
 * are checked as well, to show whether the box held the ball up.
 */
using System.Numerics;
using Bulwark.Platform.Physics;

namespace Bulwark.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void BodyInsideATrigger_EntersOnce_EvenAsleep_AndAgainAfterLeavingAndComingBack()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var water = s.Box("water", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var waterLog = PhysicsScene.Log<ContactLog>(water);
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        var ballCollider = ball.GetComponent<SphereCollider>()!;
        var ballLog = PhysicsScene.Log<ContactLog>(ball);

        // Long enough for the ball to fall asleep inside the water; the entry count must still be
        // one.
        s.Step(200);

        Assert.True(ball.IsSleeping);
        Assert.Same(ballCollider, Assert.Single(waterLog.triggers));
        Assert.Same(water, Assert.Single(ballLog.triggers));
        // A trigger never pushes: the ball rests on the ground through it.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(0, ballLog.BeginsWith(water));

        // The water reaches only to x = 2, so 10 is outside it but still on the ground.
        ball.Transform.Position = new Vector3(10, 0.5f, 0);
        s.Step(5);
        Assert.Single(waterLog.triggers);
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        s.Step(5);

        Assert.Equal(2, waterLog.triggers.Count);
        Assert.Equal(2, ballLog.triggers.Count);
    }

    [Fact]
    public void ColliderTurnedIntoATrigger_EndsItsContact_AndLetsTheBodyThrough()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = PhysicsScene.Log<ContactLog>(ball);
        // The ball starts touching the floor's top at y = 0, so the contact begins within these
        // steps.
        s.Step(5);
        Assert.Equal(1, log.BeginsWith(floor));

        floor.IsTrigger = true;
        s.Step(30);

        Assert.Equal(1, log.EndsWith(floor));
        Assert.Same(floor, Assert.Single(log.triggers));
        // The centre started at 0.5 and must now be below the middle of the floor, which spans -1
        // to 0.
        Assert.True(ball.Transform.Position.Y < -0.5f, $"the ball stayed at {ball.Transform.Position}");
    }

    [Fact]
    public void DestroyedWhileInsideATrigger_ANewBodyThereEntersAfresh()
    {
        using var s = new PhysicsScene();
        var water = s.Box("water", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var waterLog = PhysicsScene.Log<ContactLog>(water);
        var first = s.Ball("first", Vector3.Zero, gravity: false).GetComponent<SphereCollider>()!;
        s.Step(3);
        s.Engine.Objects.Destroy(first.SceneObject);
        // These steps run with the water empty, so the first ball is gone before the second takes
        // the same spot.
        s.Step(3);
        var second = s.Ball("second", Vector3.Zero, gravity: false).GetComponent<SphereCollider>()!;
        s.Step(3);

        // The collider reference outlives its object and still identifies the first entry.
        Assert.Equal([first, second], waterLog.triggers);
    }
}
