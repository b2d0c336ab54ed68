/*
 * Runs ray and sphere-overlap queries against small scenes and checks which colliders come back,
 * in what order and at what distance. Each test is a theory that runs twice, first with its own
 * colliders alone and then after Crowd has added distant ones, and the expected answers are
 * identical. The layer mask, the includeTriggers flag and the collider's real shape decide what is
 * found. Tests that place bodies step the scene before querying, while the ray test on static
 * boxes queries without a step.
 */
using System.Numerics;

namespace Bulwark.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Far-away colliders on every layer the tests query, enough that queries walk the broad phase instead of testing
    /// the few colliders of their layers one by one: both ways must give the same answers.
    /// </summary>
    static void Crowd(PhysicsScene s, bool crowded)
    {
        if (!crowded) return;
        // Four layers of 40 give 160 boxes at x from 100 to 178 and z = 100, beyond the 10-unit
        // rays and 3-unit spheres used below, so none can appear in a result.
        foreach (var layer in new[] { "Default", "Block", "Ground", "Player" })
            for (int i = 0; i < 40; i++)
                s.Box($"filler {layer} {i}", new Vector3(100 + i * 2, 0, 100), Vector3.One, layer: s.Layer(layer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RayOnTheBlockMask_HitsTheWall_AndPassesOtherLayersAndTriggers(bool crowded)
    {
        using var s = new PhysicsScene();
        Crowd(s, crowded);
        var block = s.Layer("Block");
        // Along the x axis the crate fills 1.5 to 2.5, the gate 2.5 to 3.5 and the wall starts at
        // 4.5, so whichever collider is hit shows what the filters let through.
        var crate = s.Box("crate", new Vector3(2, 0, 0), Vector3.One, layer: s.Layer("Ground"));
        var gate = s.Box("gate", new Vector3(3, 0, 0), Vector3.One, layer: block, trigger: true);
        var wall = s.Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4), layer: block);
        var blockMask = s.Physics.Layers.Mask("Block");

        // The direction has length 2, yet the distance must come out as 4.5 world units, not as
        // 2.25 multiples of the direction.
        Assert.True(s.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit, 10f, blockMask));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(4.5f, hit.Point.X, 4);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.999f, $"normal {hit.Normal}");

        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 10f, blockMask, includeTriggers: true));
        Assert.Same(gate, hit.Collider);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 10f));
        Assert.Same(crate, hit.Collider);
        // A reach of 4.4 ends 0.1 short of the wall's face.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 4.4f, blockMask));
        Assert.False(s.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, 10f, blockMask));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RayStartingInsideACapsule_SkipsIt_AndFindsWhatLiesBeyond(bool crowded)
    {
        using var s = new PhysicsScene();
        Crowd(s, crowded);
        s.Ground(layer: s.Layer("Ground"));
        // The capsule shares the ground's layer, so the mask cannot tell them apart; only the
        // ray's start at the capsule's centre rules it out.
        var body = s.Capsule("runner", new Vector3(0, 1, 0), layer: s.Layer("Ground"));
        s.Step();

        Assert.True(s.Physics.Raycast(body.Transform.Position, -Vector3.UnitY, out var hit, 5f, s.Physics.Layers.Mask("Ground")));

        Assert.Equal("ground", hit.Collider.Name);
        Assert.Equal(0f, hit.Point.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SphereOverlapOnThePlayerMask_FindsOnlyThatLayer_InCreationOrder(bool crowded)
    {
        using var s = new PhysicsScene();
        Crowd(s, crowded);
        var player = s.Layer("Player");
        s.Ground(layer: s.Layer("Ground"));
        // "second" is created before "first", so a result sorted by name would fail the order
        // check.
        var second = s.Capsule("second", new Vector3(1, 1, 0), layer: player);
        var enemy = s.Capsule("enemy", new Vector3(-1, 1, 0));
        var first = s.Box("first", new Vector3(0, 1, 1), Vector3.One, layer: player);
        s.Box("far", new Vector3(20, 1, 0), Vector3.One, layer: player);
        s.Box("sensor", new Vector3(0, 1, -1), Vector3.One, layer: player, trigger: true);
        s.Step();

        var found = s.Physics.OverlapSphere(new Vector3(0, 1, 0), 3f, s.Physics.Layers.Mask("Player"));

        Assert.Equal(["second", "first"], found.Select(c => c.Name));
        // The sensor makes the third; "far" lies outside the radius.
        Assert.Equal(3, s.Physics.OverlapSphere(new Vector3(0, 1, 0), 3f, s.Physics.Layers.Mask("Player"), includeTriggers: true).Length);
        // A mask of 0 selects no layer.
        Assert.Empty(s.Physics.OverlapSphere(new Vector3(0, 1, 0), 3f, 0));
        Assert.Equal(["ground", "second", "enemy", "first"], s.Physics.OverlapSphere(new Vector3(0, 1, 0), 3f).Select(c => c.Name));

        // A layer change shows in queries at once.
        enemy.SceneObject.Layer = player;
        // The enemy takes its place by creation, not by when it joined the layer.
        Assert.Equal(["second", "enemy", "first"], s.Physics.OverlapSphere(new Vector3(0, 1, 0), 3f, s.Physics.Layers.Mask("Player")).Select(c => c.Name));
        _ = second;
        _ = first;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SphereOverlap_TestsTheShapesNotTheirBounds(bool crowded)
    {
        using var s = new PhysicsScene();
        Crowd(s, crowded);
        // Without gravity the ball is still at the origin after the step.
        var ball = s.Ball("ball", Vector3.Zero, radius: 1f, gravity: false);
        s.Step();

        // (0.8, 0.8, 0) lies inside the ball's bounding box but 0.13 outside the ball itself.
        Assert.Empty(s.Physics.OverlapSphere(new Vector3(0.8f, 0.8f, 0), 0.1f));
        Assert.Single(s.Physics.OverlapSphere(new Vector3(0.8f, 0.8f, 0), 0.2f));
        _ = ball;
    }
}
