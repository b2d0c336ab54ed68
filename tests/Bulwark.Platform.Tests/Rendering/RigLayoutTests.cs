using System.Numerics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Tests.Rendering;

public class RigLayoutTests
{
    static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        Assert.True(Matrix4x4.Invert(m, out var inverse));
        return Matrix4x4.Transpose(inverse);
    }

    [Fact]
    public void MergedRig_PosedByItsBones_LandsWhereItsPartsDrawnOneByOneWould()
    {
        using var world = new TestWorld();
        SceneObject enemy = null!;
        world.Scene("S", e =>
        {
            enemy = e.Objects.Create("Enemy");
            enemy.Transform.Position = new Vector3(2f, 0f, 3f);
            enemy.Transform.Rotation = Rotations.Euler(0f, 150f, 0f);
            var smr = CharacterRig.Build(e, enemy, RigMeshes.Low(), new Material(Color.Red));
            // A mirrored, unevenly scaled extra part: its winding and normals must survive the merge.
            var arm = enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}/{CharacterRig.LeftArm}")!;
            smr.AddPart(new RigPart(arm, Mesh.Wedge(), new Vector3(0.1f, -0.3f, 0.05f), new Vector3(-0.3f, 0.5f, 0.2f)));
        });
        world.Start();
        var smr = enemy.GetComponent<SkinnedMeshRenderer>()!;
        // A staggering pose: torso bent, arms flung out.
        enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}")!.LocalEulerAngles = new Vector3(35f, 10f, 0f);
        enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}/{CharacterRig.LeftArm}")!.LocalEulerAngles = new Vector3(-70f, 0f, 60f);
        enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}/{CharacterRig.RightArm}")!.LocalEulerAngles = new Vector3(-20f, 0f, -80f);

        var layout = smr.Layout!;
        Assert.Equal(smr.Parts.Count, layout.PartCount);
        Assert.False(layout.PartsHaveMaterials);
        Assert.Equal(smr.Parts.Sum(p => p.Mesh.VertexCount), layout.Mesh.VertexCount);
        Assert.Equal(smr.Parts.Sum(p => p.Mesh.TriangleCount), layout.Mesh.TriangleCount);

        int v = 0, t = 0;
        for (int p = 0; p < smr.Parts.Count; p++)
        {
            var part = smr.Parts[p];
            var bone = part.Bone.LocalToWorld;
            var whole = part.WorldMatrix;
            for (int i = 0; i < part.Mesh.VertexCount; i++, v++)
            {
                Assert.Equal(p, layout.PartOfVertex[v]);
                var expected = Vector3.Transform(part.Mesh.Vertices[i], whole);
                var merged = Vector3.Transform(layout.Mesh.Vertices[v], bone);
                Assert.True(Vector3.Distance(expected, merged) < 1e-4f, $"part {p} vertex {i}: {merged} instead of {expected}");
                var n = Vector3.Normalize(Vector3.TransformNormal(part.Mesh.Normals[i], NormalMatrix(whole)));
                var nMerged = Vector3.Normalize(Vector3.TransformNormal(layout.Mesh.Normals[v], NormalMatrix(bone)));
                Assert.True(Vector3.Dot(n, nMerged) > 0.9999f, $"part {p} normal {i}: {nMerged} instead of {n}");
            }
            // Front faces stay front faces: each merged triangle turns the way its part's triangle does on screen.
            var triangles = part.Mesh.Triangles;
            for (int i = 0; i < triangles.Count; i += 3, t += 3)
            {
                Vector3 Face(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> tri, int at, Matrix4x4 m)
                {
                    var a = Vector3.Transform(vertices[tri[at]], m);
                    return Vector3.Cross(Vector3.Transform(vertices[tri[at + 1]], m) - a, Vector3.Transform(vertices[tri[at + 2]], m) - a);
                }
                var original = Face(part.Mesh.Vertices, triangles, i, whole);
                bool mirrored = whole.GetDeterminant() < 0f;
                var merged = Face(layout.Mesh.Vertices, layout.Mesh.Triangles, t, bone);
                Assert.True(Vector3.Dot(original, merged) * (mirrored ? -1f : 1f) > 0f, $"part {p} triangle {i / 3} turned over");
            }
        }
    }

    [Fact]
    public void CopiesOfATemplate_ShareOneLayout_UntilTheirPartsChange()
    {
        using var world = new TestWorld();
        SceneObject a = null!, b = null!;
        world.Scene("S", e =>
        {
            var template = e.Objects.CreateTemplate("Enemy");
            CharacterRig.Build(e, template, RigMeshes.Low(), new Material(Color.Red));
            a = e.Objects.Instantiate(template);
            b = e.Objects.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        });
        world.Start();
        var ra = a.GetComponent<SkinnedMeshRenderer>()!;
        var rb = b.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(ra.Layout, rb.Layout);

        // The same parts laid out again are the same layout; a part of its own colour makes another, which the
        // backend draws part by part, since it cannot share the renderer's colour.
        var shared = ra.Layout;
        ra.ClearParts();
        Assert.Null(ra.Layout);
        foreach (var part in rb.Parts) ra.AddPart(part);
        Assert.Same(shared, ra.Layout);
        ra.ClearParts();
        foreach (var part in rb.Parts) ra.AddPart(part == rb.Parts[1] ? part with { Material = new Material(Color.White) } : part);
        Assert.NotSame(shared, ra.Layout);
        Assert.True(ra.Layout!.PartsHaveMaterials);
        Assert.Same(shared, rb.Layout);
    }
}
