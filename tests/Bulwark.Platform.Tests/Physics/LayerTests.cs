/*
 * Checks which colliders may touch: rules between layers, rules between single colliders, and the
 * names and masks of layers. The scene tests drop a ball onto boxes and tell from its height and
 * its ContactLog whether it passed through or landed. The rest check lookups by name and how
 * applying settings replaces the rules in force.
 */
using System.Numerics;
using Bulwark.Platform.Physics;

namespace Bulwark.Platform.Tests.Physics;

public class LayerTests
{
    /// <summary>
    /// The rule holds in either order, but only for the pair: layer 10 still meets itself, and
    /// layer 12 still meets layer 0.
    /// </summary>
    [Theory]
    [InlineData(10, 12, true)]
    [InlineData(12, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(0, 12, false)]
    public void LayersTenAndTwelve_NeverTouch(int bodyLayer, int floorLayer, bool passesThrough)
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: floorLayer);
        var ball = s.Ball("ball", new Vector3(0, 1, 0), layer: bodyLayer);
        var log = PhysicsScene.Log<ContactLog>(ball);

        // In 1 s a ball that passes falls several metres below the floor, while one that lands
        // rests at 0.5.
        s.Step(50);

        Assert.Equal(passesThrough, ball.Transform.Position.Y < -1f);
        Assert.Equal(passesThrough ? 0 : 1, log.BeginsWith(floor));
    }

    [Fact]
    public void LayerChange_TakesEffectAtTheNextStep_EndingTheContact()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 12);
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = PhysicsScene.Log<ContactLog>(ball);
        s.Step(100);
        Assert.True(ball.IsSleeping);
        Assert.Equal(1, log.BeginsWith(floor));

        // The ball is asleep here, so the change has to wake it too, or it would stay hanging
        // where the floor held it.
        ball.SceneObject.Layer = 10;
        // No hook runs from the setter; the end is told in the next step.
        Assert.Empty(log.ends);
        s.Step();

        Assert.Equal(1, log.EndsWith(floor));
        s.Step(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"the ball stayed at {ball.Transform.Position}");
    }

    [Fact]
    public void IgnoredColliderPair_PassesThrough_WhileOtherPairsStillTouch()
    {
        using var s = new PhysicsScene();
        var upper = s.Box("upper", new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4));
        var lower = s.Box("lower", new Vector3(0, -2, 0), new Vector3(4, 0.2f, 4));
        var ball = s.Ball("ball", new Vector3(0, 1, 0));
        s.Physics.IgnoreCollision(ball.GetComponent<SphereCollider>()!, upper);

        s.Step(60);

        // Asked in the opposite order to the call that set the rule: a pair has no direction.
        Assert.True(s.Physics.GetIgnoreCollision(upper, ball.GetComponent<SphereCollider>()!));
        // The ball rests on the lower box: its top is at −2 + 0.1 = −1.9, plus the radius of 0.5.
        Assert.Equal(-1.4f, ball.Transform.Position.Y, 1);
        _ = lower;
    }

    [Fact]
    public void IgnoredPair_StillTouchesEverythingElse_WhenThereAreMoreRulesThanQuickTestBits()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector3(0, 1, 0)).GetComponent<SphereCollider>()!;
        var plate = s.Box("plate", new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4));
        var floor = s.Box("floor", new Vector3(0, -2, 0), new Vector3(4, 0.2f, 4));
        s.Physics.IgnoreCollision(ball, plate);
        // Far-away pairs with rules of their own, as many as it takes for the floor's rule to come round to the plate's
        // quick-test bit (64 of them, handed out in turn).
        for (int i = 0; i < 31; i++)
            s.Physics.IgnoreCollision(s.Box($"far{i}a", new Vector3(50 + 3 * i, 0, 50), Vector3.One), s.Box($"far{i}b", new Vector3(50 + 3 * i, 0, 60), Vector3.One));
        // Counting colliders in the order they get a rule: ball 1, plate 2, the far pairs 3 to 64,
        // this box 65 and the floor 66. That is 64 after the plate, so both share a bit; the order
        // of these calls matters.
        s.Physics.IgnoreCollision(s.Box("far", new Vector3(-50, 0, -50), Vector3.One), floor);
        var log = PhysicsScene.Log<ContactLog>(ball);

        s.Step(60);

        Assert.Equal(-1.4f, ball.Transform.Position.Y, 1);
        Assert.Equal(0, log.BeginsWith(plate));
        // A shared bit may only prompt a closer look; the exact pair decides, so the ball still
        // lands on the floor.
        Assert.Equal(1, log.BeginsWith(floor));
        Assert.False(s.Physics.GetIgnoreCollision(ball, floor));
    }

    [Fact]
    public void Masks_ComeFromNames_AndAnUnknownNameIsAnError()
    {
        var layers = Layers.CreateDefault();

        Assert.Equal((1 << layers.NumberOf("Ground")) | (1 << layers.NumberOf("Water")), layers.Mask("Ground", "Water"));
        // "Default" is layer 0, so its mask is 1 << 0.
        Assert.Equal(1, layers.Mask("Default"));
        // The name must be known, as −1 means not found, and must not fall on a layer that has a
        // role elsewhere in these tests.
        Assert.DoesNotContain(layers.NumberOf("Player"), new[] { -1, 0, 10, 12 });
        // One known name does not excuse the unknown one, and the message quotes the name that
        // failed.
        var error = Assert.Throws<ArgumentException>(() => layers.Mask("Player", "Grond"));
        Assert.Contains("'Grond'", error.Message);
        // "Ground" already names another layer, and a name may stand for only one.
        Assert.Throws<ArgumentException>(() => layers.SetName(3, "Ground"));
    }

    [Fact]
    public void DefaultSettings_IgnoreLayersTenAndTwelve_AndApplyReplacesTheRules()
    {
        using var s = new PhysicsScene();
        Assert.True(s.Physics.GetIgnoreLayerCollision(12, 10));

        var settings = new PhysicsSettings { Gravity = new Vector3(0, -1, 0), IgnoredLayerPairs = [(3, 5)] };
        settings.Layers.SetName(3, "Ghost");
        s.Physics.Apply(settings);

        // The new list holds only (3, 5), so the default rule for 10 and 12 is gone rather than
        // merged in.
        Assert.False(s.Physics.GetIgnoreLayerCollision(10, 12));
        Assert.True(s.Physics.GetIgnoreLayerCollision(5, 3));
        Assert.Equal(3, s.Physics.Layers.NumberOf("Ghost"));
        // The layer names are replaced as well. NumberOf answers −1 for an unknown name, where
        // Mask throws.
        Assert.Equal(-1, s.Physics.Layers.NumberOf("Player"));
        Assert.Equal(new Vector3(0, -1, 0), s.Physics.Gravity);
    }
}
