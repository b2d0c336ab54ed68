using System.Numerics;
using Bulwark.Platform.Physics;

namespace Bulwark.Platform.Tests.Physics;

/// <summary>Shapes at the edges of what a scene can make: the step goes on, the body still falls.</summary>
public sealed class OddShapeTests
{
    // A body shaped like the character (a capsule standing on its feet, a second one inside it), with the first
    // capsule made a sliver or a pole (their inertia cannot be inverted), or scaled far past what the broad phase takes.
    [Theory]
    [InlineData(0f, 1.8f, 1f)]
    [InlineData(1e-4f, 1.8f, 1f)]
    [InlineData(0.4f, 10_000f, 1f)]
    [InlineData(0.4f, 1e6f, 1f)]
    [InlineData(1e5f, 1.8f, 1e4f)]
    [InlineData(0.4f, 1.8f, 1e9f)]
    public void ABodyOfASliverAPoleOrAHugeScale_StillFalls(float radius, float height, float scale)
    {
        using var w = new TestWorld();
        RigidBody? body = null;
        w.Scene("S", e =>
        {
            var o = e.Objects.Create("Character");
            o.Transform.LocalScale = new Vector3(scale);
            body = o.AddComponent<RigidBody>();
            body.Constraints = RigidBodyConstraints.FreezeRotation;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = radius;
            capsule.Height = height;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var push = e.Objects.Create("Push", o.Transform).AddComponent<CapsuleCollider>();
            push.Radius = 0.45f;
            push.Height = 1.4f;
            push.Center = new Vector3(0f, 1f, 0f);
        });
        w.Start();
        w.Host.Step(30);
        var at = body!.Transform.Position;
        Assert.True(float.IsFinite(at.Y) && at.Y < -0.5f, $"the body is at {at}");
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.1e6f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void ASizeThePhysicsCannotTake_IsRefused(float size)
    {
        using var w = new TestWorld();
        var o = w.Engine.Objects.Create("Thing");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<SphereCollider>().Radius = size);
        Assert.Contains("a collider's radius is a number from 0 to 1000000", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.AddComponent<BoxCollider>().Size = new Vector3(1f, size, 1f));
    }
}
