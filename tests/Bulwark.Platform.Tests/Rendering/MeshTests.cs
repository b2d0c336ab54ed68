/*
 * Checks the built-in meshes for winding, normals, sizes and triangle counts, and checks that
 * rigged characters follow the right bones. Make turns a name from Primitives into a mesh for the
 * winding test, which works for any convex shape. The rig tests build a template, instantiate it
 * and look at the copies' parts, whose bones must belong to the copy while their meshes are
 * shared.
 */
using System.Numerics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name needs an arm in Make, which throws for an unknown one, and a convex shape, since
    /// the test measures outwards from the middle.
    /// </summary>
    public static TheoryData<string> Primitives => ["Box", "Sphere", "Capsule", "Cylinder", "Cone", "Wedge", "Prism", "OpenPrism", "LowRig", "Combined"];

    static Mesh Make(string name) => name switch
    {
        "Box" => Mesh.Box(new Vector3(2f, 1f, 3f)),
        "Sphere" => Mesh.Sphere(0.7f, 10, 6),
        "Capsule" => Mesh.Capsule(0.4f, 2f, 8, 2),
        "Cylinder" => Mesh.Cylinder(0.5f, 1.5f, 9),
        "Cone" => Mesh.Cone(0.5f, 1f, 7),
        "Wedge" => Mesh.Wedge(new Vector3(1f, 2f, 3f)),
        "Prism" => Mesh.Prism(new Vector3(0.4f, 2f, 0.7f)),
        "OpenPrism" => Mesh.Prism(new Vector3(0.4f, 2f, 0.7f), ends: false),
        "LowRig" => RigMeshes.Low().Torso,
        // A mirrored part must still face outwards.
        "Combined" => Mesh.Combine("Combined", MeshPart.At(Mesh.Box(), Vector3.Zero, Quaternion.Identity, new Vector3(-1f, 1f, 1f))),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ConvexPrimitives_FaceOutwards_WithClockwiseFrontFacesAndUnitNormals(string name)
    {
        var mesh = Make(name);
        Assert.True(mesh.TriangleCount > 0);
        // The mean of the corners lies inside a convex shape (the middle of its box may lie on a wedge's slope).
        var center = mesh.Vertices.Aggregate(Vector3.Zero, (sum, v) => sum + v) / mesh.VertexCount;
        for (int i = 0; i < mesh.Triangles.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            // Points away from the front of the triangle. On the +x side of the box (2 wide,
            // centre at 0) it points along +x, as does the way from the centre to the triangle, so
            // their dot product is positive; swapping two corners turns it negative.
            var cross = Vector3.Cross(b - a, c - a);
            // Comes first because a flat triangle has a zero cross product and would otherwise be
            // reported as facing inwards.
            Assert.True(cross.Length() > 0f, $"{name}: triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3f - center) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
        // Only the length of the normals is checked here, not their direction.
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Primitives_HaveTheirSizesAndFewTrianglesWhereCrowdsNeedThem()
    {
        var box = Mesh.Box(new Vector3(2f, 1f, 3f));
        // Six faces of two triangles each; the box is centred on the origin, so its lowest corner
        // is minus half of each size.
        Assert.Equal(12, box.TriangleCount);
        Assert.Equal(new Vector3(-1f, -0.5f, -1.5f), box.BoundsMin);
        // Two triangular sides and three four-cornered faces: 2 + 3 · 2 = 8. The prism comes to
        // the same, and without its ends to 6.
        Assert.Equal(8, Mesh.Wedge().TriangleCount);
        var prism = Mesh.Prism(new Vector3(0.2f, 0.5f, 0.3f));
        Assert.Equal(8, prism.TriangleCount);
        Assert.Equal(6, Mesh.Prism(ends: false).TriangleCount);
        Assert.Equal((new Vector3(-0.1f, -0.25f, -0.15f), new Vector3(0.1f, 0.25f, 0.15f)), (prism.BoundsMin, prism.BoundsMax));
        var capsule = Mesh.Capsule(0.5f, 2f);
        // The height of 2 includes the round caps; caps of radius 0.5 added on top would reach
        // -1.5 and 1.5.
        Assert.Equal(-1f, capsule.BoundsMin.Y, 4);
        Assert.Equal(1f, capsule.BoundsMax.Y, 4);
        // An upper limit for the whole character, so adding detail to the low rig's meshes can
        // fail here.
        Assert.True(RigMeshes.Low().TrianglesPerCharacter <= 120, $"a crowd character has {RigMeshes.Low().TrianglesPerCharacter} triangles");
    }

    [Fact]
    public void SkinnedParts_FollowTheirBones_AndCopiesFollowTheirOwnBones()
    {
        using var world = new TestWorld();
        SceneObject copy = null!;
        SceneObject template = null!;
        world.Scene("S", e =>
        {
            template = e.Objects.CreateTemplate("Enemy");
            CharacterRig.Build(e, template, RigMeshes.Low(), new Material(Color.Red));
            copy = e.Objects.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        });
        world.Start();

        var smr = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(6, smr.Parts.Count);
        // Copying must point each part at the matching bone of the copy; a part still tied to the
        // template's bone would not move with this character.
        foreach (var part in smr.Parts) Assert.True(part.Bone.IsChildOf(copy.Transform), $"{part.Bone.SceneObject.Name} is not a bone of the copy");

        // Relies on the order in which the rig's parts are added, with the head second; the next
        // line guards that.
        var head = smr.Parts[1];
        Assert.Equal(CharacterRig.Head, head.Bone.SceneObject.Name);
        var before = head.WorldMatrix.Translation;
        // A quarter turn about x tips what was above the torso towards +z. It leaves x alone, so
        // the head must still be at the copy's 5.
        copy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}")!.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var after = head.WorldMatrix.Translation;
        Assert.True(after.Z > before.Z + 0.5f, "bending the torso forward carries the head forward");
        Assert.Equal(5f, after.X, 3);
    }

    [Fact]
    public void NamedPrimitivesAndRigs_AreMadeWhenTheRendererComesToLife_AndShared()
    {
        using var w = new TestWorld();
        w.Scene("A", _ => { });
        w.Start();
        var objects = w.Engine.Objects;
        var template = objects.CreateTemplate("Crate");
        var crate = template.AddComponent<MeshRenderer>();
        // Only the shape and size are set on the template; no mesh is assigned, so the copies have
        // to get theirs from these two values.
        crate.Primitive = PrimitiveShape.Box;
        crate.PrimitiveSize = new Vector3(2f, 1f, 1f);
        var a = objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = objects.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.NotNull(a.Mesh);
        Assert.Same(a.Mesh, b.Mesh);
        // The template never comes to life itself, so it gets no mesh, while its two copies share
        // one.
        Assert.Null(crate.Mesh);

        // A rig whose bones a file already laid out keeps them; the missing ones are made.
        var enemy = objects.CreateTemplate("Enemy");
        var hips = objects.CreateTemplate(CharacterRig.Hips, enemy.Transform);
        // A height set by hand, to be found again on the copy; a hips bone made anew by the rig
        // could not be told apart without it.
        hips.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        enemy.AddComponent<SkinnedMeshRenderer>().Rig = RigDetail.Low;
        var copy = objects.Instantiate(enemy);
        var smr = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(6, smr.Parts.Count);
        // A second hips bone made beside the existing one would be a second child here.
        Assert.Single(copy.Transform.Children);
        Assert.Equal(0.9f, copy.Transform.Find(CharacterRig.Hips)!.LocalPosition.Y);
        Assert.NotNull(copy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}/{CharacterRig.LeftArm}"));
        Assert.All(smr.Parts, p => Assert.True(p.Bone.IsChildOf(copy.Transform)));
        // Another copy made later gets the very same mesh object for this part, so more characters
        // do not mean more meshes.
        Assert.Same(smr.Parts[2].Mesh, objects.Instantiate(enemy).GetComponent<SkinnedMeshRenderer>()!.Parts[2].Mesh);
    }
}
