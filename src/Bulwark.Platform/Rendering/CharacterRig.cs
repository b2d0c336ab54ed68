using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// The meshes of a character rig, made once and shared by every character built with them, so a crowd is drawn with a
/// few instanced calls. Low detail keeps a crowd of a thousand cheap on a software renderer.
/// </summary>
public sealed class RigMeshes
{
    RigMeshes(Mesh torso, Mesh head, Mesh limb)
    {
        Torso = torso;
        Head = head;
        Limb = limb;
    }

    public Mesh Torso { get; }

    public Mesh Head { get; }

    public Mesh Limb { get; }

    /// <summary>Triangles of one whole character (torso, head, two arms, two legs).</summary>
    public int TrianglesPerCharacter => Torso.TriangleCount + Head.TriangleCount + 4 * Limb.TriangleCount;

    /// <summary>Rounded parts for the few characters near the camera.</summary>
    public static RigMeshes Smooth() => new(Mesh.Capsule(0.5f, 1f, 12, 3), Mesh.Sphere(0.5f, 12, 8), Mesh.Capsule(0.5f, 1f, 8, 2));

    /// <summary>Parts of few triangles for crowds.</summary>
    public static RigMeshes Low() => new(Mesh.Capsule(0.5f, 1f, 6, 1), Mesh.Sphere(0.5f, 6, 4), Mesh.Box());
}

/// <summary>
/// Builds a character of primitives: bones as child objects that the animator poses, and a
/// <see cref="SkinnedMeshRenderer"/> on the root that draws a part at each bone. The root stands on the ground at its
/// origin and faces +z. Bone names: <see cref="Hips"/> (child of the root), <see cref="Torso"/> (child of the hips),
/// <see cref="Head"/>, <see cref="LeftArm"/>, <see cref="RightArm"/> (children of the torso, pivots at neck and
/// shoulders), <see cref="LeftLeg"/>, <see cref="RightLeg"/> (children of the hips, pivots at the hip joints).
/// </summary>
public static class CharacterRig
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string LeftArm = "LeftArm";
    public const string RightArm = "RightArm";
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";

    /// <summary>Height of the hip joints above the root, in world units at scale 1.</summary>
    public const float HipHeight = 0.8f;

    /// <summary>Height of the top of the head above the root.</summary>
    public const float Height = 1.85f;

    /// <summary>
    /// Adds the bones under <paramref name="root"/> (a scene object or a template) and a skinned-mesh renderer on it,
    /// drawn with <paramref name="material"/>, and returns the renderer.
    /// </summary>
    public static SkinnedMeshRenderer Build(Engine engine, SceneObject root, RigMeshes meshes, Material material)
    {
        SceneObject Bone(string name, Transform parent, Vector3 at)
        {
            var o = root.IsTemplate ? engine.Objects.CreateTemplate(name, parent) : engine.Objects.Create(name, parent);
            o.Transform.LocalPosition = at;
            return o;
        }

        var hips = Bone(Hips, root.Transform, new Vector3(0f, HipHeight, 0f));
        var torso = Bone(Torso, hips.Transform, Vector3.Zero);
        var head = Bone(Head, torso.Transform, new Vector3(0f, 0.7f, 0f));
        var leftArm = Bone(LeftArm, torso.Transform, new Vector3(-0.32f, 0.6f, 0f));
        var rightArm = Bone(RightArm, torso.Transform, new Vector3(0.32f, 0.6f, 0f));
        var leftLeg = Bone(LeftLeg, hips.Transform, new Vector3(-0.13f, 0.02f, 0f));
        var rightLeg = Bone(RightLeg, hips.Transform, new Vector3(0.13f, 0.02f, 0f));

        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMaterial = material;
        smr.CastsBlobShadow = true;
        smr.BlobShadowRadius = 0.45f;
        smr.AddPart(new RigPart(torso.Transform, meshes.Torso, new Vector3(0f, 0.33f, 0f), new Vector3(0.5f, 0.75f, 0.34f)));
        smr.AddPart(new RigPart(head.Transform, meshes.Head, new Vector3(0f, 0.2f, 0f), new Vector3(0.4f)));
        foreach (var arm in new[] { leftArm, rightArm })
            smr.AddPart(new RigPart(arm.Transform, meshes.Limb, new Vector3(0f, -0.26f, 0f), new Vector3(0.14f, 0.56f, 0.14f)));
        foreach (var leg in new[] { leftLeg, rightLeg })
            smr.AddPart(new RigPart(leg.Transform, meshes.Limb, new Vector3(0f, -0.4f, 0f), new Vector3(0.19f, 0.82f, 0.19f)));
        return smr;
    }
}
