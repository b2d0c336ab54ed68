/*
 * Builds small object hierarchies in a PhysicsScene and steps it until the physics holds their
 * poses. The tests then move an ancestor or let a body fall, and read the outcome through raycasts
 * and transforms.
 */
using System.Numerics;

namespace Bulwark.Platform.Tests.Physics;

/// <summary>A write to any ancestor reaches the physics at the next step; the physics' own write-back does not count as one.</summary>
public class AncestorMoveTests
{
    [Fact]
    public void MovingAGrandparent_MovesAStaticColliderAndABodyUnderIt_AtTheNextStep()
    {
        using var s = new PhysicsScene();
        var grandparent = s.Engine.Objects.Create("level");
        var parent = s.Engine.Objects.Create("section", grandparent.Transform);
        var wall = s.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        wall.Transform.SetParent(parent.Transform);
        var ball = s.Ball("ball", new Vector3(0, 0, -5), gravity: false);
        ball.Transform.SetParent(parent.Transform);
        s.Step(3);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 10f));

        grandparent.Transform.Position = new Vector3(20, 0, 0);
        s.Step();

        // The wall was at z = 5 and the ball at z = -5. After the shift the ray at x = 0 finds
        // nothing, and from x = 20 the forward ray meets the wall and the backward one the ball.
        Assert.False(s.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 10f));
        Assert.True(s.Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, 10f));
        Assert.True(s.Physics.Raycast(new Vector3(20, 0, 0), -Vector3.UnitZ, 10f));
        Assert.Equal(20f, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void AFallingBody_IsNotTeleportedBackByItsOwnWriteBack()
    {
        using var s = new PhysicsScene();
        var parent = s.Engine.Objects.Create("holder");
        var ball = s.Ball("ball", new Vector3(0, 10, 0));
        ball.Transform.SetParent(parent.Transform);
        s.Step(30);
        var y = ball.Transform.Position.Y;
        s.Step(30);

        Assert.True(ball.Transform.Position.Y < y - 1f, $"the ball hung at {ball.Transform.Position}");
        // If the physics' own write-back left this flag set, the next step would take it for an
        // outside move and put the body back.
        Assert.False(ball.Transform.ChangedSinceSync);
    }
}
