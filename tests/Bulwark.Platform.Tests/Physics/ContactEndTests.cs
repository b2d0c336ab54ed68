using System.Numerics;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Physics;

/// <summary>Every contact that begins ends once on both sides, however it stops, in the step where it stops.</summary>
public class ContactEndTests
{
    const int Apart = 5;

    /// <summary>
    /// A body standing on the ground by a collider on a child (its limb), each object with a log; the limb's contact
    /// with the ground has begun.
    /// </summary>
    sealed class Stand : IDisposable
    {
        public readonly PhysicsScene S = new();
        public readonly BoxCollider Ground;
        public readonly RigidBody Body;
        public readonly CapsuleCollider Limb;
        public readonly ContactLog GroundLog, BodyLog, LimbLog;

        public Stand()
        {
            Ground = S.Ground();
            GroundLog = PhysicsScene.Log<ContactLog>(Ground);
            var o = S.Engine.Objects.Create("body");
            o.Transform.Position = new Vector3(0, 1, 0);
            Body = o.AddComponent<RigidBody>();
            Body.Constraints = RigidBodyConstraints.FreezeRotation;
            BodyLog = o.AddComponent<ContactLog>();
            var limb = S.Engine.Objects.Create("limb", o.Transform);
            Limb = limb.AddComponent<CapsuleCollider>();
            LimbLog = limb.AddComponent<ContactLog>();
            S.Step(10);
            Assert.Equal(1, GroundLog.BeginsWith(Limb));
            Assert.Equal((1, 1), (BodyLog.BeginsWith(Ground), LimbLog.BeginsWith(Ground)));
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData("the collider disabled", 1, true)]
    [InlineData("the collider's object deactivated", 1, false)]
    [InlineData("the collider's object destroyed at once", 1, false)]
    [InlineData("the collider's object removed at the end of the frame", 2, false)]
    [InlineData("the collider removed", 1, true)]
    [InlineData("the body disabled", 1, true)]
    [InlineData("the collider made a trigger", 1, true)]
    [InlineData("the collider resized away", 1, true)]
    [InlineData("the collider moved to a layer that does not collide", 1, true)]
    public void AContactThatStops_EndsOnBothSides_InTheStepWhereItStops(string change, int steps, bool limbHears)
    {
        using var t = new Stand();
        var limb = t.Limb.SceneObject;
        switch (change)
        {
            case "the collider disabled": t.Limb.Enabled = false; break;
            case "the collider's object deactivated": limb.SetActive(false); break;
            case "the collider's object destroyed at once": t.S.Engine.Objects.DestroyImmediate(limb); break;
            case "the collider's object removed at the end of the frame": t.S.Engine.Objects.Destroy(limb); break;
            case "the collider removed": t.S.Engine.Objects.DestroyImmediate(t.Limb); break;
            case "the body disabled": t.Body.Enabled = false; break;
            case "the collider made a trigger": t.Limb.IsTrigger = true; break;
            case "the collider resized away": t.Limb.Height = 0.2f; t.Limb.Radius = 0.1f; break;
            case "the collider moved to a layer that does not collide":
                t.S.Physics.IgnoreLayerCollision(Apart, 0);
                limb.Layer = Apart;
                break;
        }
        t.S.Step(steps - 1);
        Assert.Empty(t.GroundLog.ends);

        t.S.Step();

        Assert.Same(t.Limb, Assert.Single(t.GroundLog.ends));
        // The other side is told the body the limb belonged to, even when the limb no longer has one.
        Assert.Same(t.Body.SceneObject, Assert.Single(t.GroundLog.endObjects));
        Assert.Same(t.Ground, Assert.Single(t.BodyLog.ends));
        Assert.Equal(limbHears ? 1 : 0, t.LimbLog.ends.Count);

        t.S.Step(60);
        Assert.Single(t.GroundLog.ends);
        // The resized limb falls onto the ground: meeting again begins a new contact.
        Assert.Equal(change == "the collider resized away" ? 2 : 1, t.GroundLog.begins.Count);
    }

    [Fact]
    public void ContactsEndingTogether_AreToldInTheOrderTheirCollidersWereMade_WhateverOrderTheyStopped()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var log = PhysicsScene.Log<ContactLog>(ground);
        var bodies = Enumerable.Range(0, 3).Select(i => s.Capsule($"c{i}", new Vector3(i * 2f, 1f, 0), constraints: RigidBodyConstraints.FreezeRotation)).ToList();
        s.Step(10);
        Assert.Equal(3, log.begins.Count);

        bodies[2].SceneObject.SetActive(false);
        bodies[0].GetComponent<CapsuleCollider>()!.Enabled = false;
        bodies[1].Enabled = false;
        s.Step();

        Assert.Equal(bodies.Select(b => (Collider)b.GetComponent<CapsuleCollider>()!), log.ends);
    }

    [Fact]
    public void AHookThatStopsACollider_EndsItsContacts_InTheSameStep()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = PhysicsScene.Log<ContactLog>(ground);
        var trap = s.Box("trap", new Vector3(10, 0.5f, 0), Vector3.One);
        var trapLog = PhysicsScene.Log<ContactLog>(trap);
        trap.SceneObject.AddComponent<Swallow>();
        s.Ball("ball", new Vector3(0, 0.5f, 0));
        s.Step(10);
        Assert.Single(groundLog.begins);

        trap.Transform.Position = new Vector3(0.95f, 0.5f, 0);
        s.Step();

        // The trap switched the ball's collider off in its contact begin: both of the ball's contacts are over by the
        // end of that same step.
        Assert.Equal((1, 1), (trapLog.begins.Count, trapLog.ends.Count));
        Assert.Equal((1, 1), (groundLog.begins.Count, groundLog.ends.Count));
    }

    /// <summary>Switches off whatever collider touches it.</summary>
    sealed class Swallow : Component
    {
        protected internal override void OnContactBegin(Collision collision) => collision.Collider.Enabled = false;
    }
}
