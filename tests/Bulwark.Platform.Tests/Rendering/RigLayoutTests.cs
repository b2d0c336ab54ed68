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

    /// <summary>A low enemy with a mirrored, unevenly scaled extra part, in a staggering pose: torso bent, arms flung out.</summary>
    static SkinnedMeshRenderer StaggeringEnemy(TestWorld world)
    {
        SceneObject enemy = null!;
        world.Scene("S", e =>
        {
            enemy = e.Objects.Create("Enemy");
            enemy.Transform.Position = new Vector3(2f, 0f, 3f);
            enemy.Transform.Rotation = Rotations.Euler(0f, 150f, 0f);
            var smr = CharacterRig.Build(e, enemy, RigMeshes.Low(), new Material(Color.Red));
            // Its winding and normals must survive the merge.
            var arm = enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}/{CharacterRig.LeftArm}")!;
            smr.AddPart(new RigPart(arm, Mesh.Wedge(), new Vector3(0.1f, -0.3f, 0.05f), new Vector3(-0.3f, 0.5f, 0.2f)));
        });
        world.Start();
        enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}")!.LocalEulerAngles = new Vector3(35f, 10f, 0f);
        enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}/{CharacterRig.LeftArm}")!.LocalEulerAngles = new Vector3(-70f, 0f, 60f);
        enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}/{CharacterRig.RightArm}")!.LocalEulerAngles = new Vector3(-20f, 0f, -80f);
        return enemy.GetComponent<SkinnedMeshRenderer>()!;
    }

    static Vector3 Face(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> tri, int at, Matrix4x4 m)
    {
        var a = Vector3.Transform(vertices[tri[at]], m);
        return Vector3.Cross(Vector3.Transform(vertices[tri[at + 1]], m) - a, Vector3.Transform(vertices[tri[at + 2]], m) - a);
    }

    [Fact]
    public void MergedRig_PosedByItsBones_LandsWhereItsPartsDrawnOneByOneWould()
    {
        using var world = new TestWorld();
        var smr = StaggeringEnemy(world);
        var layout = smr.Layout!;
        Assert.Equal(smr.Parts.Count, layout.PartCount);
        Assert.False(layout.PartsHaveMaterials);
        Assert.False(layout.IsDistant);
        Assert.Equal(smr.Parts.Sum(p => p.Mesh.TriangleCount), layout.Mesh.TriangleCount);
        // The seams and poles of the rounded parts are kept once.
        Assert.True(layout.Mesh.VertexCount < smr.Parts.Sum(p => p.Mesh.VertexCount), $"{layout.Mesh.VertexCount} vertices");

        // Triangle for triangle, in the parts' order: each corner lands where the part's own corner does, with its
        // normal, following its part's bone, and each triangle turns the way its part's triangle does on screen.
        int t = 0;
        var merged = layout.Mesh;
        for (int p = 0; p < smr.Parts.Count; p++)
        {
            var part = smr.Parts[p];
            var bone = part.Bone.LocalToWorld;
            var whole = part.WorldMatrix;
            var triangles = part.Mesh.Triangles;
            bool mirrored = whole.GetDeterminant() < 0f;
            for (int i = 0; i < triangles.Count; i += 3, t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    // A mirrored part's triangles are wound the other way round.
                    int o = triangles[i + (mirrored ? (3 - k) % 3 : k)], m = merged.Triangles[t + k];
                    Assert.Equal(p, layout.PartOfVertex[m]);
                    var expected = Vector3.Transform(part.Mesh.Vertices[o], whole);
                    var got = Vector3.Transform(merged.Vertices[m], bone);
                    Assert.True(Vector3.Distance(expected, got) < 1e-3f, $"part {p} vertex {o}: {got} instead of {expected}");
                    var n = Vector3.Normalize(Vector3.TransformNormal(part.Mesh.Normals[o], NormalMatrix(whole)));
                    var nMerged = Vector3.Normalize(Vector3.TransformNormal(merged.Normals[m], NormalMatrix(bone)));
                    Assert.True(Vector3.Dot(n, nMerged) > 0.9999f, $"part {p} normal {o}: {nMerged} instead of {n}");
                }
                var original = Face(part.Mesh.Vertices, triangles, i, whole);
                Assert.True(Vector3.Dot(original, Face(merged.Vertices, merged.Triangles, t, bone)) * (mirrored ? -1f : 1f) > 0f, $"part {p} triangle {i / 3} turned over");
            }
        }
    }

    [Fact]
    public void DistantRig_StaysInsideItsParts_FollowingTheSameBones_WithFewerCorners()
    {
        using var world = new TestWorld();
        var smr = StaggeringEnemy(world);
        var near = smr.Layout!;
        var distant = near.Distant!;
        Assert.True(distant.IsDistant);
        Assert.Equal(near.PartCount, distant.PartCount);
        // The crowd's head and limbs have meshes for characters smaller still (the torso and the wedge do not): one
        // level more, and no further.
        var smallest = distant.Distant!;
        Assert.True(smallest.IsDistant);
        Assert.Null(smallest.Distant);
        Assert.Equal(near.PartCount, smallest.PartCount);
        Assert.True(smallest.Mesh.TriangleCount < distant.Mesh.TriangleCount, $"{smallest.Mesh.TriangleCount} against {distant.Mesh.TriangleCount}");
        Assert.True(distant.Mesh.VertexCount < near.Mesh.VertexCount * 0.6f, $"{distant.Mesh.VertexCount} against {near.Mesh.VertexCount}");
        Assert.True(distant.Mesh.TriangleCount < near.Mesh.TriangleCount, $"{distant.Mesh.TriangleCount} against {near.Mesh.TriangleCount}");

        // In the bone's space (both layouts are posed by the same bones), every distant corner of a part lies within
        // the sphere around that part's full mesh, and every part keeps corners of its own.
        for (int p = 0; p < smr.Parts.Count; p++)
        {
            var part = smr.Parts[p];
            var corners = part.Mesh.Vertices.Select(v => Vector3.Transform(v, part.Offset)).ToArray();
            var center = (corners.Aggregate(Vector3.Min) + corners.Aggregate(Vector3.Max)) / 2f;
            float radius = corners.Max(c => Vector3.Distance(c, center)) * 1.01f;
            var own = Enumerable.Range(0, distant.Mesh.VertexCount).Where(v => distant.PartOfVertex[v] == p).ToArray();
            Assert.NotEmpty(own);
            foreach (var v in own)
            {
                var at = distant.Mesh.Vertices[v];
                Assert.True(Vector3.Distance(at, center) <= radius, $"part {p} distant corner {at} is {Vector3.Distance(at, center)} from {center}, beyond {radius}");
            }
        }
        // Smoothed corners still face out of the triangles they round, posed and mirrored alike.
        var mesh = distant.Mesh;
        for (int t = 0; t < mesh.Triangles.Count; t += 3)
        {
            var bone = smr.Parts[distant.PartOfVertex[mesh.Triangles[t]]].Bone.LocalToWorld;
            var face = Face(mesh.Vertices, mesh.Triangles, t, bone);
            var normal = Vector3.TransformNormal(mesh.Normals[mesh.Triangles[t]], NormalMatrix(bone));
            Assert.True(Vector3.Dot(face, normal) > 0f, $"distant triangle {t / 3} faces away from its corner's normal");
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
