using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// One part of a rig: a mesh drawn at a bone (a child object the animator poses), moved by <see cref="Offset"/> in the
/// bone's space. A part without its own material uses the renderer's.
/// </summary>
public sealed record RigPart(Transform Bone, Mesh Mesh, Matrix4x4 Offset, Material? Material = null)
{
    /// <summary>A part placed at <paramref name="offset"/> in the bone's space, unrotated, scaled by <paramref name="scale"/>.</summary>
    public RigPart(Transform bone, Mesh mesh, Vector3 offset, Vector3 scale, Material? material = null)
        : this(bone, mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset), material)
    {
    }

    /// <summary>The part's local-to-world matrix at the bone's current pose.</summary>
    public Matrix4x4 WorldMatrix => Offset * Bone.LocalToWorld;
}

/// <summary>
/// Draws a character made of primitive parts, each following a bone of the rig (see <see cref="CharacterRig"/>). The
/// renderer's material colours every part that has none of its own, so swapping the shared material recolours the
/// whole character.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    readonly List<RigPart> parts = [];
    RigLayout? layout;
    // A copy of a template is handed the template's rig parts at its own bones; it takes them when it comes to life.
    (RigDetail Rig, RigPart[] Parts)? prepared;

    /// <summary>Centre of a sphere around the whole character in its object's space, for leaving it out when unseen. Default (0, 0.95, 0).</summary>
    public Vector3 BoundsCenter { get; set; } = new(0f, 0.95f, 0f);

    /// <summary>Radius of that sphere in world units at scale 1; it must hold every part in every pose. Default 1.3.</summary>
    public float BoundsRadius { get; set; } = 1.3f;

    /// <summary>
    /// The character rig this renderer draws when it has no parts yet (content files name one): its bones are found
    /// under the renderer's object by their names (see <see cref="CharacterRig"/>) or made there, and the standard
    /// parts are added when the renderer comes to life. Default none.
    /// </summary>
    public RigDetail Rig { get; set; }

    /// <summary>The parts, drawn in order.</summary>
    public IReadOnlyList<RigPart> Parts => parts;

    /// <summary>
    /// The parts merged into one mesh that the backend poses with one matrix per part, so the whole character is one
    /// draw instance; null without parts. Made when first asked for after the parts changed, and shared by every rig of
    /// the engine with the same parts (copies of a template share their original's).
    /// </summary>
    public RigLayout? Layout
    {
        get
        {
            if (layout == null && parts.Count > 0) layout = RenderWorld.Of(Engine).Meshes.Layout(parts);
            return layout;
        }
    }

    /// <summary>Adds a part.</summary>
    public RigPart AddPart(RigPart part)
    {
        parts.Add(part);
        layout = null;
        return part;
    }

    /// <summary>Removes every part.</summary>
    public void ClearParts()
    {
        parts.Clear();
        layout = null;
    }

    protected internal override void OnCreate()
    {
        if (parts.Count == 0 && Rig != RigDetail.None)
        {
            if (prepared is { } ready && ready.Rig == Rig)
                foreach (var part in ready.Parts) AddPart(part);
            else CharacterRig.AddParts(Engine, SceneObject, this, RenderWorld.Of(Engine).Meshes.Rig(Rig));
        }
        prepared = null;
    }

    /// <summary>
    /// A template that names a rig and has every bone of it: its parts are found once at the template's bones, and each
    /// copy gets them at its own bones, so it need not look for them when it comes to life.
    /// </summary>
    internal override CopyPreparation? PrepareCopies(CopyPlan plan)
    {
        if (parts.Count > 0 || Rig == RigDetail.None) return null;
        var found = CharacterRig.StandardParts(Transform, RenderWorld.Of(Engine).Meshes.Rig(Rig), (name, parent, _) => parent.Find(name));
        if (found == null) return null;
        var bones = new int[found.Length];
        for (int i = 0; i < found.Length; i++)
            if ((bones[i] = plan.IndexOf(found[i].Bone)) < 0) return null;
        return new PreparedRig(Rig, found, bones);
    }

    /// <summary>The standard parts at the template's bones, and the places of those bones in the template's copy plan.</summary>
    sealed class PreparedRig(RigDetail rig, RigPart[] parts, int[] bones) : CopyPreparation
    {
        public override void Apply(Component copy, SceneObject[] objects)
        {
            var own = new RigPart[parts.Length];
            for (int i = 0; i < parts.Length; i++) own[i] = parts[i] with { Bone = objects[bones[i]].Transform };
            ((SkinnedMeshRenderer)copy).prepared = (rig, own);
        }
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        prepared = null;
        // The list was copied with the original's bones: point each part at the bone of the same path in this copy.
        var original = (SkinnedMeshRenderer)source;
        var copied = parts.ToArray();
        parts.Clear();
        foreach (var part in copied)
        {
            var path = PathBelow(part.Bone, original.Transform);
            var bone = path == null ? part.Bone : path.Length == 0 ? Transform : Transform.Find(path) ?? part.Bone;
            parts.Add(part with { Bone = bone });
        }
    }

    static string? PathBelow(Transform bone, Transform root)
    {
        var names = new List<string>();
        for (var t = bone; t != null; t = t.Parent)
        {
            if (t == root)
            {
                names.Reverse();
                return string.Join('/', names);
            }
            names.Add(t.SceneObject.Name);
        }
        return null;
    }
}
