/*
 * Checks the CPU posing of rigs against slower reference calculations made from the scene's own
 * transforms. Each test starts the show scene without a window and builds a rig in it. From there
 * one test poses single rigs through PosedRigs.Pose, one resolves part matrices through RigPoses,
 * and one inspects the index list that PosedRigs.Shape lays out for several copies in a mesh.
 */
using System.Numerics;
using Bulwark.Desktop.Rendering;
using Bulwark.Game;
using Bulwark.Game.Examples;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using RayColor = Raylib_cs.Color;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// Characters posed on the CPU: every corner lands where its part's bone puts it, its normal turns as the bone's
/// inverse transpose turns it (the bone scaled unevenly), its colour is the rig's times its own, and a streamed mesh
/// full of copies indexes each copy's own corners within 16-bit indices and a flush's worth of triangles.
/// </summary>
public sealed class PosedRigTests
{
    /// <summary>An enemy of the show scene in a staggering pose, one arm scaled unevenly, with a tinted extra part on it.</summary>
    static SkinnedMeshRenderer StaggeringEnemy(Engine engine)
    {
        var enemy = engine.Objects.Create("Posed Enemy");
        enemy.Transform.Position = new Vector3(1.5f, 0f, 4f);
        enemy.Transform.Rotation = Rotations.Euler(0f, 140f, 0f);
        var smr = CharacterRig.Build(engine, enemy, RigMeshes.Low(), new Material(Color.FromHex("#F0443A")));
        var torso = enemy.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}")!;
        var arm = torso.Find(CharacterRig.LeftArm)!;
        torso.LocalEulerAngles = new Vector3(30f, 10f, 0f);
        arm.LocalEulerAngles = new Vector3(-70f, 0f, 60f);
        // Uneven scale is what sets the inverse transpose apart from the bone's own matrix; under
        // an even scale both turn a normal to the same direction.
        arm.LocalScale = new Vector3(1.6f, 0.7f, 1.1f);
        var tinted = Mesh.Combine("Tinted", MeshPart.At(Mesh.Box(new Vector3(0.2f, 0.3f, 0.2f)), Vector3.Zero, new Color(0.5f, 1f, 0.25f)));
        // The offset of -0.4 puts this part's origin away from its bone's, so an origin worked out
        // without the offset would show.
        smr.AddPart(new RigPart(arm, tinted, new Vector3(0f, -0.4f, 0f), Vector3.One));
        return smr;
    }

    /// <summary>
    /// The caller owns both results. Declaring the engine's using before the host's disposes the
    /// host first, as usings unwind in reverse.
    /// </summary>
    static (Engine Engine, HeadlessHost Host) ShowScene()
    {
        var engine = GameScenes.CreateEngine(new EngineOptions());
        var host = new HeadlessHost(engine).Start(Showcase.SceneName);
        host.Step();
        return (engine, host);
    }

    [Fact]
    public void EveryCorner_FollowsItsPartsBone_WithItsNormalAndTheRigsColour()
    {
        var (engine, host) = ShowScene();
        using var _ = engine;
        using var __ = host;
        var smr = StaggeringEnemy(engine);
        // The enemy joined after ShowScene's step, so a frame is run with it in the scene before
        // its layout and bones are read.
        host.Step();
        // The full layout and the two simpler ones chained behind it through Distant.
        foreach (var layout in new[] { smr.Layout!, smr.Layout!.Distant!, smr.Layout!.Distant!.Distant! })
        {
            var shape = new PosedRigs.Shape(layout);
            // The matrices stand in the order of smr.Parts, which PartOfVertex indexes, so the
            // same list serves each of the three layouts.
            var bones = smr.Parts.Select(p => SceneRenderer.Affine(p.Bone)).ToArray();
            int n = layout.Mesh.VertexCount;
            var positions = new Vector3[n];
            var normals = new Vector3[n];
            var colors = new RayColor[n];
            // The bytes of the material's #F0443A: F0 is 240, 44 is 68 and 3A is 58.
            var rig = new RayColor(240, 68, 58, 255);
            PosedRigs.Pose(shape, bones, rig, positions, normals, colors);

            var tints = layout.Mesh.Colors;
            Assert.NotNull(tints);
            for (int v = 0; v < n; v++)
            {
                var bone = smr.Parts[layout.PartOfVertex[v]].Bone.LocalToWorld;
                var expected = Vector3.Transform(layout.Mesh.Vertices[v], bone);
                Assert.True(Vector3.Distance(expected, positions[v]) < 1e-4f, $"{layout.Mesh.Name} corner {v}: {positions[v]} instead of {expected}");
                Assert.True(Matrix4x4.Invert(bone, out var inverse));
                // TransformNormal reads only the upper 3×3 of the matrix, so the bone's
                // translation has no effect on the normal.
                var normal = Vector3.Normalize(Vector3.TransformNormal(layout.Mesh.Normals[v], Matrix4x4.Transpose(inverse)));
                // A dot product of 0.9999 allows about 0.8 degrees of error. Both sides are
                // normalized, so the length Pose gives a normal is not tested.
                Assert.True(Vector3.Dot(normal, Vector3.Normalize(normals[v])) > 0.9999f, $"{layout.Mesh.Name} normal {v}: {normals[v]} instead of {normal}");
                var tint = RaylibConvert.ToRaylib(tints[v]);
                var colour = new RayColor(
                    (byte)MathF.Round(tint.R * rig.R / 255f), (byte)MathF.Round(tint.G * rig.G / 255f),
                    (byte)MathF.Round(tint.B * rig.B / 255f), (byte)MathF.Round(tint.A * rig.A / 255f));
                // Colours must match to the byte, so Pose has to round as this does: a tint of 128
                // over the rig's red of 240 gives 120.47, stored as 120.
                Assert.Equal(colour, colors[v]);
            }
        }
    }

    [Fact]
    public void APartsMatrixAndOrigin_WorkedOutFromAStaleBone_AreTheOnesItsTransformGives()
    {
        var (engine, host) = ShowScene();
        using var _ = engine;
        using var __ = host;
        var smr = StaggeringEnemy(engine);
        host.Step();
        // Moved since it was last read, as the posing threads find a character the physics and its animator have moved.
        smr.Transform.Position += new Vector3(0.5f, 0f, 0.25f);
        smr.Transform.Find($"{CharacterRig.Hips}/{CharacterRig.Torso}")!.LocalEulerAngles = new Vector3(12f, -5f, 3f);
        var parts = smr.Parts;
        var poses = new RigPoses();
        // Another enemy's parts go in first, so the range under test follows them; a lookup that
        // ignored first would return the wrong rig's matrices.
        poses.Add(StaggeringEnemy(engine).Parts);
        int first = poses.Add(parts);
        // Resolving comes before the loop below reads the bones through Affine, since that read
        // could bring the stale transforms up to date and hide a mistake.
        poses.Resolve(first, parts.Count, withOrigins: true);
        for (int i = 0; i < parts.Count; i++)
        {
            var bone = SceneRenderer.Affine(parts[i].Bone);
            // Compared without tolerance: both routes must give exactly the same floats.
            Assert.Equal(bone, poses.Bones(first, parts.Count)[i]);
            Assert.Equal(Vector3.Transform(parts[i].Offset.Translation, bone), poses.Origins(first, parts.Count)[i]);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    [InlineData(true, 3)]
    public void AStreamedMeshOfCopies_IndexesEachCopysOwnCorners(bool smooth, int distant)
    {
        var (engine, host) = ShowScene();
        using var _ = engine;
        using var __ = host;
        var smr = CharacterRig.Build(engine, engine.Objects.Create("Rig"), smooth ? RigMeshes.Smooth() : RigMeshes.Low(), new Material(Color.White));
        var layout = smr.Layout!;
        // Each step takes the next simpler layout, so a rig needs at least as many Distant levels
        // as its test case asks for.
        for (int i = 0; i < distant; i++) layout = layout.Distant!;
        var shape = new PosedRigs.Shape(layout);
        int vertices = layout.Mesh.VertexCount, triangles = layout.Mesh.TriangleCount;

        Assert.InRange(shape.RigsPerMesh, 1, int.MaxValue);
        Assert.True(shape.RigsPerMesh * vertices <= StreamedMesh.MaxVertices, $"{shape.RigsPerMesh} rigs of {vertices} corners");
        // A single rig may exceed the flush's triangles, because a mesh cannot hold less than one
        // copy.
        Assert.True(shape.RigsPerMesh == 1 || shape.RigsPerMesh * triangles <= GpuFlush.Triangles, $"{shape.RigsPerMesh} rigs of {triangles} triangles");
        Assert.Equal(shape.RigsPerMesh * triangles * 3, shape.Triangles.Length);
        // Copy r repeats the first copy's indices shifted by r times the corner count: with 100
        // corners, index 7 becomes 207 in copy 2.
        for (int r = 0; r < shape.RigsPerMesh; r++)
            for (int i = 0; i < triangles * 3; i++)
                Assert.Equal(shape.Triangles[i] + r * vertices, shape.Triangles[r * triangles * 3 + i]);
        // The first copy is the layout's own triangles, turned for Raylib.
        for (int i = 0; i < triangles * 3; i += 3)
        {
            // The expected order comes from the same helper the renderer's conversions use, so
            // this checks that the turn was applied, not the helper itself.
            var (a, b, c) = RaylibConvert.TriangleForRaylib(layout.Mesh.Triangles[i], layout.Mesh.Triangles[i + 1], layout.Mesh.Triangles[i + 2]);
            Assert.Equal((a, b, c), ((int)shape.Triangles[i], (int)shape.Triangles[i + 1], (int)shape.Triangles[i + 2]));
        }
    }
}
