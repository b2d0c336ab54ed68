using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// The meshes of a character rig, made once and shared by every character built with them, so a crowd is drawn with a
/// few draw calls. Low detail keeps a crowd of a thousand cheap on a software renderer.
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

    /// <summary>Rounded parts for the few characters near the camera; far away they are drawn with the crowd's parts.</summary>
    public static RigMeshes Smooth()
    {
        var low = Low();
        return new(Mesh.Capsule(0.5f, 1f, 12, 3).WithDistant(low.Torso), Mesh.Sphere(0.5f, 12, 8).WithDistant(low.Head),
            Mesh.Capsule(0.5f, 1f, 8, 2).WithDistant(low.Limb));
    }

    /// <summary>
    /// Parts of few triangles for crowds; characters far away get a four-sided torso and head and three-sided limbs (a
    /// distant rig also rounds its parts' edges into shared corners, see <see cref="RigLayout.Distant"/>), and the
    /// smallest of them a head of eight faces and limbs without ends.
    /// </summary>
    public static RigMeshes Low() => new(Mesh.Capsule(0.5f, 1f, 6, 1).WithDistant(Mesh.Capsule(0.5f, 1f, 4, 1)),
        Mesh.Sphere(0.5f, 6, 4).WithDistant(Mesh.Sphere(0.5f, 4, 3).WithDistant(Mesh.Sphere(0.5f, 4, 2))),
        Mesh.Box().WithDistant(Mesh.Prism().WithDistant(Mesh.Prism(ends: false))));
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
    public const string LeftArm = "ArmL";
    public const string RightArm = "ArmR";
    public const string LeftLeg = "LegL";
    public const string RightLeg = "LegR";

    /// <summary>Height of the hip joints above the root, in world units at scale 1.</summary>
    public const float HipHeight = 0.72f;

    /// <summary>Sideways distance of the shoulder joints from the torso's axis.</summary>
    public const float ShoulderX = 0.26f;

    /// <summary>Height of the shoulder joints above the torso bone.</summary>
    public const float ShoulderY = 0.56f;

    /// <summary>Height of the top of the head above the root.</summary>
    public const float Height = 1.85f;

    /// <summary>
    /// Adds the bones under <paramref name="root"/> (a scene object or a template) and a skinned-mesh renderer on it,
    /// drawn with <paramref name="material"/>, and returns the renderer.
    /// </summary>
    public static SkinnedMeshRenderer Build(Engine engine, SceneObject root, RigMeshes meshes, Material material)
    {
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMaterial = material;
        smr.CastsBlobShadow = true;
        smr.BlobShadowRadius = 0.5f;
        AddParts(engine, root, smr, meshes);
        return smr;
    }

    /// <summary>
    /// Adds the standard parts to <paramref name="smr"/>, one at each bone under <paramref name="root"/>; bones that are
    /// missing are made at their usual places first.
    /// </summary>
    public static void AddParts(Engine engine, SceneObject root, SkinnedMeshRenderer smr, RigMeshes meshes)
    {
        Transform Bone(string name, Transform parent, Vector3 at)
        {
            var existing = parent.Find(name);
            if (existing != null) return existing;
            var o = root.IsTemplate ? engine.Objects.CreateTemplate(name, parent) : engine.Objects.Create(name, parent);
            o.Transform.LocalPosition = at;
            return o.Transform;
        }

        foreach (var part in StandardParts(root.Transform, meshes, Bone)!) smr.AddPart(part);
    }

    /// <summary>
    /// The standard parts, in drawing order, at the bones that <paramref name="bone"/> gives for each name, parent and
    /// usual place (the hips under <paramref name="root"/>); null as soon as it gives none.
    /// </summary>
    internal static RigPart[]? StandardParts(Transform root, RigMeshes meshes, Func<string, Transform, Vector3, Transform?> bone)
    {
        if (bone(Hips, root, new Vector3(0f, HipHeight, 0f)) is not { } hips
            || bone(Torso, hips, Vector3.Zero) is not { } torso
            || bone(Head, torso, new Vector3(0f, 0.74f, 0f)) is not { } head
            // The shoulders sit just inside the torso's rounded top, so an arm swung up or out stays joined to it.
            || bone(LeftArm, torso, new Vector3(-ShoulderX, ShoulderY, 0f)) is not { } leftArm
            || bone(RightArm, torso, new Vector3(ShoulderX, ShoulderY, 0f)) is not { } rightArm
            || bone(LeftLeg, hips, new Vector3(-0.15f, 0.04f, 0f)) is not { } leftLeg
            || bone(RightLeg, hips, new Vector3(0.15f, 0.04f, 0f)) is not { } rightLeg)
            return null;
        // The arms reach a little above their shoulders, so their ends cover the joints in every pose.
        var arm = (Offset: new Vector3(0f, -0.19f, 0f), Scale: new Vector3(0.2f, 0.54f, 0.2f));
        var leg = (Offset: new Vector3(0f, -0.36f, 0f), Scale: new Vector3(0.23f, 0.76f, 0.23f));
        return
        [
            new RigPart(torso, meshes.Torso, new Vector3(0f, 0.35f, 0f), new Vector3(0.58f, 0.8f, 0.42f)),
            new RigPart(head, meshes.Head, new Vector3(0f, 0.22f, 0f), new Vector3(0.46f)),
            new RigPart(leftArm, meshes.Limb, arm.Offset, arm.Scale),
            new RigPart(rightArm, meshes.Limb, arm.Offset, arm.Scale),
            new RigPart(leftLeg, meshes.Limb, leg.Offset, leg.Scale),
            new RigPart(rightLeg, meshes.Limb, leg.Offset, leg.Scale),
        ];
    }
}
