/*
 * Checks that contacts and trigger overlaps end when the static collider's side changes, although
 * the balls themselves are left alone. Each test lets the pairs form over a few steps, changes the
 * collider once, and steps again so that the ContactLog components on the objects receive the
 * resulting hooks. The logs are then compared with the expected partners and counts.
 */
using System.Numerics;
using Bulwark.Platform.Physics;

namespace Bulwark.Platform.Tests.Physics;

/// <summary>The ground side stopping: the colliders resting on it hear their ends too, in creation order.</summary>
public class StoppedSideTests
{
    /// <summary>
    /// A layer the balls are not on; they stay on layer 0, and the tests switch off collision
    /// between the two.
    /// </summary>
    const int Apart = 5;

    [Theory]
    [InlineData("disabled")]
    [InlineData("made a trigger")]
    [InlineData("moved to a layer that does not collide")]
    [InlineData("resized away")]
    [InlineData("destroyed")]
    public void TheGroundStopping_EndsEveryContactOnIt_OnBothSides_InCreationOrder(string change)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = PhysicsScene.Log<ContactLog>(ground);
        // Centres 2 apart with a radius of 0.5 keep the balls from touching each other, so each
        // one's only contact is the ground.
        var balls = Enumerable.Range(0, 3).Select(i => s.Ball($"b{i}", new Vector3(4f - i * 2f, 0.5f, 0))).ToList();
        var logs = balls.Select(b => PhysicsScene.Log<ContactLog>(b)).ToList();
        s.Step(10);
        Assert.Equal(3, groundLog.begins.Count);

        switch (change)
        {
            case "disabled": ground.Enabled = false; break;
            case "made a trigger": ground.IsTrigger = true; break;
            case "moved to a layer that does not collide":
                s.Physics.IgnoreLayerCollision(Apart, 0);
                ground.SceneObject.Layer = Apart;
                break;
            // The shrunken box tops out at y = -0.45, clear of the balls' undersides at 0.
            case "resized away": ground.Size = new Vector3(0.1f, 0.1f, 0.1f); break;
            case "destroyed": s.Engine.Objects.DestroyImmediate(ground.SceneObject); break;
        }
        s.Step();

        // The ground's log is destroyed along with its object, so in that case only the balls'
        // logs are checked.
        if (change != "destroyed")
            Assert.Equal(balls.Select(b => (Collider)b.GetComponent<SphereCollider>()!), groundLog.ends);
        Assert.All(logs, l => Assert.Same(ground, Assert.Single(l.ends)));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("moved to a layer that does not collide")]
    public void ATriggerThatStops_AndComesBack_IsEnteredAgain(string change)
    {
        using var s = new PhysicsScene();
        var water = s.Box("water", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var waterLog = PhysicsScene.Log<ContactLog>(water);
        var ball = s.Ball("ball", Vector3.Zero, gravity: false);
        s.Step(3);
        Assert.Single(waterLog.triggers);

        if (change == "disabled") water.Enabled = false;
        else
        {
            s.Physics.IgnoreLayerCollision(Apart, 0);
            water.SceneObject.Layer = Apart;
        }
        s.Step(3);
        if (change == "disabled") water.Enabled = true;
        else water.SceneObject.Layer = 0;
        s.Step(3);

        // One entry from the start and one after the return; an overlap treated as unbroken would
        // leave the count at 1.
        Assert.Equal(2, waterLog.triggers.Count);
    }
}
