using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Animation;

/// <summary>Size and colours of a humanoid rig.</summary>
public sealed record HumanoidRigOptions
{
    /// <summary>Standing height in world units, feet to the top of the head. Default 1.8.</summary>
    public float Height { get; init; } = 1.8f;

    /// <summary>Width factor of the torso and limbs (1 for the character; more for a stocky enemy). Default 1.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Colour of the torso and hips.</summary>
    public Color Body { get; init; } = HumanoidRig.CharacterBlue;

    /// <summary>Colour of the arms and legs.</summary>
    public Color Limbs { get; init; } = new(0.14f, 0.36f, 0.72f);

    /// <summary>Colour of the head.</summary>
    public Color Head { get; init; } = new(0.98f, 0.80f, 0.64f);

    /// <summary>The character's look: blue.</summary>
    public static HumanoidRigOptions Character { get; } = new();

    /// <summary>The enemies' look: red and a little stockier.</summary>
    public static HumanoidRigOptions Enemy { get; } = new()
    {
        Bulk = 1.1f,
        Body = HumanoidRig.EnemyRed,
        Limbs = new Color(0.66f, 0.16f, 0.14f),
        Head = new Color(0.93f, 0.62f, 0.52f),
    };
}

/// <summary>One part of a rig as it is built: the joint the animator turns and the shape that hangs from it.</summary>
/// <param name="Joint">The joint's name ("Hips", "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR").</param>
/// <param name="JointObject">The joint object; clips pose its local rotation and position.</param>
/// <param name="Shape">The shape object below the joint, carrying a <see cref="RigShape"/>; its local scale is the part's size.</param>
/// <param name="Primitive">The primitive to draw the shape with.</param>
/// <param name="Color">The part's colour.</param>
public readonly record struct RigPart(string Joint, SceneObject JointObject, SceneObject Shape, RigPrimitive Primitive, Color Color);

/// <summary>
/// Builds the standing humanoid rig of the character and the enemies from primitives: hips, torso, head, two arms and
/// two legs as child objects, facing +z with the feet at the parent's origin. Joints sit where limbs turn (hips,
/// waist, neck, shoulders); each carries a shape child that hangs from it, so a clip that turns "ArmL" swings the arm
/// about the shoulder.
/// </summary>
public static class HumanoidRig
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    /// <summary>The joints in building order.</summary>
    public static IReadOnlyList<string> Joints { get; } = [Hips, Torso, Head, ArmL, ArmR, LegL, LegR];

    public static readonly Color CharacterBlue = new(0.18f, 0.49f, 0.88f);
    public static readonly Color EnemyRed = new(0.88f, 0.25f, 0.23f);

    /// <summary>
    /// Builds the rig under <paramref name="parent"/> (scene objects, or template objects when the parent is a template)
    /// and returns its hips. <paramref name="onPart"/> is called for every part once it is built, in
    /// <see cref="Joints"/> order, so that the caller can give the shape a renderer.
    /// </summary>
    public static SceneObject Build(Engine engine, Transform parent, HumanoidRigOptions? options = null, Action<RigPart>? onPart = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = options ?? HumanoidRigOptions.Character;
        float h = o.Height, b = o.Bulk;
        bool template = parent.SceneObject.IsTemplate;
        float legLength = 0.47f * h;
        float torsoHeight = 0.3f * h;
        float headSize = 0.16f * h;
        float armLength = 0.37f * h;
        float limb = 0.075f * h * b;
        float torsoWidth = 0.22f * h * b;
        float depth = 0.15f * h * b;

        SceneObject Create(string name, Transform under) => template ? engine.Objects.CreateTemplate(name, under) : engine.Objects.Create(name, under);

        SceneObject Joint(string name, Transform under, Vector3 at, RigPrimitive primitive, Vector3 shapeAt, Vector3 size, Color color)
        {
            var joint = Create(name, under);
            joint.Transform.LocalPosition = at;
            var shape = Create(name + "Shape", joint.Transform);
            shape.Transform.LocalPosition = shapeAt;
            shape.Transform.LocalScale = size;
            var marker = shape.AddComponent<RigShape>();
            marker.primitive = primitive;
            marker.color = color;
            marker.part = name;
            onPart?.Invoke(new RigPart(name, joint, shape, primitive, color));
            return joint;
        }

        var hips = Joint(Hips, parent, new Vector3(0f, legLength, 0f), RigPrimitive.Box,
            Vector3.Zero, new Vector3(torsoWidth * 0.95f, 0.08f * h, depth), o.Body);
        var torso = Joint(Torso, hips.Transform, new Vector3(0f, 0.02f * h, 0f), RigPrimitive.Box,
            new Vector3(0f, torsoHeight / 2f, 0f), new Vector3(torsoWidth, torsoHeight, depth), o.Body);
        Joint(Head, torso.Transform, new Vector3(0f, torsoHeight, 0f), RigPrimitive.Sphere,
            new Vector3(0f, headSize * 0.55f, 0f), new Vector3(headSize), o.Head);
        float shoulder = torsoWidth / 2f + limb / 2f + 0.005f * h;
        float shoulderHeight = torsoHeight - limb / 2f;
        foreach (var (name, side) in new[] { (ArmL, -1f), (ArmR, 1f) })
            Joint(name, torso.Transform, new Vector3(side * shoulder, shoulderHeight, 0f), RigPrimitive.Box,
                new Vector3(0f, -armLength / 2f + limb / 2f, 0f), new Vector3(limb, armLength, limb), o.Limbs);
        float hip = torsoWidth / 4f;
        foreach (var (name, side) in new[] { (LegL, -1f), (LegR, 1f) })
            Joint(name, hips.Transform, new Vector3(side * hip, 0f, 0f), RigPrimitive.Box,
                new Vector3(0f, -legLength / 2f, 0f), new Vector3(limb * 1.15f, legLength, limb * 1.15f), o.Limbs);
        return hips;
    }
}
