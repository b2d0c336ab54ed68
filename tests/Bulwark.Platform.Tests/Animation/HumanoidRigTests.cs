/*
 * Builds the humanoid rig in a test world and checks what comes out: the joint names and their
 * order, the hierarchy, the overall size, and whether parts built under a template become template
 * parts themselves.
 */
using System.Numerics;
using Bulwark.Platform.Animation;

namespace Bulwark.Platform.Tests.Animation;

public class HumanoidRigTests
{
    [Fact]
    public void Build_MakesNamedJointsWithHangingShapes_StandingOnTheParentsOrigin()
    {
        using var w = new TestWorld();
        var e = w.Engine;
        var puppet = e.Objects.Create("Puppet");
        var parts = new List<RigPart>();
        HumanoidRig.Build(e, puppet.Transform, HumanoidRigOptions.Enemy, parts.Add);

        // The callback must report one part per joint in the order of Joints; the index into parts
        // further down relies on this.
        Assert.Equal(HumanoidRig.Joints, parts.Select(p => p.Joint).ToArray());
        float low = float.MaxValue, high = float.MinValue, left = float.MaxValue, right = float.MinValue;
        foreach (var part in parts)
        {
            Assert.Equal(part.Joint, part.JointObject.Name);
            Assert.Same(part.JointObject.Transform, part.Shape.Transform.Parent);
            var shape = part.Shape.GetComponent<RigShape>()!;
            Assert.Equal(part.Primitive, shape.primitive);
            Assert.Equal(part.Joint, shape.part);
            // The corners of the unit primitive drawn with the shape's world matrix.
            for (int c = 0; c < 8; c++)
            {
                // The three lowest bits of c choose the side on X, Y and Z: c = 5, binary 101,
                // gives (0.5, -0.5, 0.5).
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var p = part.Shape.Transform.TransformPoint(corner);
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
                left = MathF.Min(left, p.X);
                right = MathF.Max(right, p.X);
            }
        }
        Assert.Equal(HumanoidRigOptions.Enemy.Body, parts[1].Color);
        // The puppet stands at the world origin, so the lowest corner at 0 means that the feet
        // rest on the parent's origin.
        Assert.Equal(0f, low, 0.01f);
        Assert.InRange(high, 1.65f, 1.8f);
        Assert.InRange(right - left, 0.55f, 0.8f);
        Assert.NotNull(puppet.Transform.Find("Hips/Torso/Head"));
        Assert.NotNull(puppet.Transform.Find("Hips/LegR"));
    }

    [Fact]
    public void Build_UnderATemplate_MakesTemplateParts()
    {
        using var w = new TestWorld();
        var template = w.Engine.Objects.CreateTemplate("Enemy");
        var hips = HumanoidRig.Build(w.Engine, template.Transform);
        Assert.True(hips.IsTemplate);
        Assert.True(hips.Transform.Find("Torso/ArmL/ArmLShape")!.SceneObject.IsTemplate);
        // Template parts must stay out of the scene's roots; an ordinary object created by mistake
        // without a parent would appear here.
        Assert.Empty(w.Engine.Objects.Roots);
    }
}
