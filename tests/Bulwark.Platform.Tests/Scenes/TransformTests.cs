/*
 * Checks the rotation helpers and the scene transforms built on them. The first tests work on
 * Rotations alone and compare what a rotation does to an axis, not its raw components. The others
 * start a TestWorld with an empty scene, create objects through the engine and compare local,
 * world and inverse values along a parent chain. Most results pass through Near, since rotating by
 * floats leaves rounding; the ReadWorldPose test demands exact equality instead.
 */
using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// The bound is strict and absolute, so it suits values near unit size. A NaN component fails
    /// too, because any comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // 90° about z takes +x to +y; then 90° about x takes +y to +z; then 90° about y takes +z to +x.
        Near(Vector3.UnitX, Rotations.Euler(90, 90, 90).Rotate(Vector3.UnitX));
        // Positive yaw turns forward (+z) towards right (+x).
        Near(Vector3.UnitX, Rotations.Euler(0, 90, 0).Rotate(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 350)]
    [InlineData(300, 100, 5)]
    public void ToEuler_RoundTrips(float x, float y, float z)
    {
        // The angles themselves are not compared: several triples can give the same rotation, so
        // the test rebuilds a quaternion from the angles and measures the angle between the two.
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookRotation_PointsForwardWithUpKept()
    {
        // The direction lies in the ground plane, at right angles to the up vector, so up can be
        // kept exactly. Its length is √2, which is why the expected value is normalised.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(Vector3.UnitZ));
        Near(Vector3.UnitY, q.Rotate(Vector3.UnitY));
        // A zero direction has no heading; the result is the exact identity, not an error or NaN.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        // Straight up is asked for without an up vector; forward must still land on +y.
        Near(Vector3.UnitY, Rotations.LookRotation(Vector3.UnitY).Rotate(Vector3.UnitZ));
    }

    [Fact]
    public void WorldValues_FollowTheParentChain()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var parent = w.Engine.Objects.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = w.Engine.Objects.Create("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then translation: (0,0,1) doubles to (0,0,2), the 90° yaw turns it
        // to (2,0,0), and the parent's position makes it (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The inverse undoes those steps backwards: (11,0,0) less (10,0,0) is (1,0,0), turned back
        // to (0,0,1), halved to (0,0,0.5).
        Near(new Vector3(0, 0, 0.5f), parent.Transform.InverseTransformPoint(new Vector3(11, 0, 0)));
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        // Detaching keeps the world position, so the local position is rewritten from (0,0,1) to
        // (2,5,0).
        child.Transform.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Near(new Vector3(2, 5, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void ReadWorldPose_IsTheWorldPoseToTheLastBit_StaleOrNot()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var root = w.Engine.Objects.Create("root");
        var middle = w.Engine.Objects.Create("middle", root.Transform);
        var leaf = w.Engine.Objects.Create("leaf", middle.Transform);
        middle.Transform.LocalPosition = new Vector3(0.3f, 1.1f, -0.2f);
        middle.Transform.LocalRotation = Rotations.Euler(17f, -40f, 5f);
        // Unequal scales under rotated parents make the order of composition show in the numbers.
        middle.Transform.LocalScale = new Vector3(1.6f, 0.7f, 1.1f);
        leaf.Transform.LocalPosition = new Vector3(-0.4f, 0.25f, 0.9f);
        leaf.Transform.LocalRotation = Rotations.Euler(-70f, 0f, 60f);
        leaf.Transform.LocalScale = new Vector3(0.9f, 1.3f, 1f);
        for (int round = 0; round < 2; round++)
        {
            // Moving the root leaves the whole chain stale; the first round reads it stale, the second after a refresh.
            root.Transform.Position = new Vector3(3f + round, 0.5f, -7f);
            root.Transform.Rotation = Rotations.Euler(0f, 140f + round, 0f);
            root.Transform.LocalScale = new Vector3(1.2f, 1.2f, 0.8f);
            if (round == 1) _ = leaf.Transform.Position;
            // The pose has to be read before the assertions below, because reading Position
            // refreshes the chain and would end the stale case of round 0.
            var read = leaf.Transform.ReadWorldPose();
            Assert.Equal(leaf.Transform.Position, read.Position);
            Assert.Equal(leaf.Transform.Rotation, read.Rotation);
            Assert.Equal(leaf.Transform.LossyScale, read.Scale);
        }
    }

    [Fact]
    public void Rotate_AboutOwnOrWorldAxes()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var t = w.Engine.Objects.Create("t").Transform;
        t.Rotation = Rotations.Euler(0, 0, 90); // own x now points along world y
        // Turning about its own x axis cannot move that axis, so Right stays on world y.
        t.Rotate(Vector3.UnitX, 90, Space.Self);
        Near(new Vector3(0, 1, 0), t.Right);
        t.Rotation = Rotations.Euler(0, 0, 90);
        // About world x the same quarter turn carries Right from +y to +z. The rotation is set
        // again first so that both cases start from the same pose.
        t.Rotate(Vector3.UnitX, 90, Space.World);
        Near(new Vector3(0, 0, 1), t.Right);
    }
}
