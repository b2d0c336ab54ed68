using System.Numerics;
using Bulwark.Platform.Physics;

namespace Bulwark.Platform.Tests.Physics;

/// <summary>Friction and restitution per collider: a contact takes the smaller friction and the larger restitution of its two colliders.</summary>
public class MaterialTests
{
    const float Gravity = 9.81f;

    /// <summary>A unit box body resting on the ground, turned neither way by what it slides on.</summary>
    static (BoxCollider Box, RigidBody Body) Crate(PhysicsScene s)
    {
        var obj = s.Engine.Objects.Create("crate");
        obj.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = obj.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        return (box, body);
    }

    [Theory]
    [InlineData(0.2f, 0.2f, 0.2f)]
    [InlineData(0f, 0.2f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(1f, 0.2f, 0.2f)]
    [InlineData(1f, 1f, 1f)]
    public void ABoxSlidingOnTheGround_IsSlowedByTheSmallerFrictionOfTheTwo(float boxFriction, float groundFriction, float expected)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        ground.Friction = groundFriction;
        var (box, body) = Crate(s);
        box.Friction = boxFriction;
        s.Step(10);

        body.Velocity = new Vector3(4f, 0f, 0f);
        s.Step(20);

        // Sliding friction takes μ·g off the speed each second, until the box stops.
        float seconds = 20 * s.Engine.Time.FixedDeltaTime;
        Assert.Equal(MathF.Max(0f, 4f - expected * Gravity * seconds), body.Velocity.X, 0.15f);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.8f, 0f, true)]
    [InlineData(0f, 0.8f, true)]
    public void ABallDroppedOnTheGround_BouncesWhereEitherSideIsBouncy(float ballRestitution, float groundRestitution, bool bounces)
    {
        using var s = new PhysicsScene();
        s.Ground().Restitution = groundRestitution;
        var ball = s.Ball("ball", new Vector3(0f, 2.5f, 0f));
        ball.SceneObject.GetComponent<SphereCollider>()!.Restitution = ballRestitution;

        float fastestDown = 0f, fastestUp = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.Step();
            fastestDown = MathF.Max(fastestDown, -ball.Velocity.Y);
            fastestUp = MathF.Max(fastestUp, ball.Velocity.Y);
        }

        // It hits the ground at about 6 m/s; a bounce gives back most of that, none gives back nothing worth a hop.
        Assert.InRange(fastestDown, 5f, 7f);
        if (bounces) Assert.True(fastestUp > 0.6f * fastestDown, $"up at {fastestUp} after {fastestDown} down");
        else Assert.True(fastestUp < 0.5f, $"up at {fastestUp} after {fastestDown} down");
    }

    [Fact]
    public void AColliderMaterial_DefaultsToTheLibrarysFriction_AndNoBounce_AndRefusesValuesOutOfRange()
    {
        using var s = new PhysicsScene();
        var box = s.Ground();
        Assert.Equal(0.2f, box.Friction);
        Assert.Equal(0f, box.Restitution);

        foreach (var bad in new[] { -0.1f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => box.Friction = bad);
        foreach (var bad in new[] { -0.1f, 1.01f, float.NaN })
            Assert.Throws<ArgumentOutOfRangeException>(() => box.Restitution = bad);
        box.Friction = 0f;
        box.Restitution = 1f;
        Assert.Equal((0f, 1f), (box.Friction, box.Restitution));
    }
}
