using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// Something the backend draws with a material. <see cref="SharedMaterial"/> may be shared by many renderers;
/// <see cref="Material"/> is this renderer's own: the first time it is asked for, the shared material is copied once
/// and the copy becomes this renderer's material.
/// </summary>
public abstract class Renderer : Component
{
    Material? sharedMaterial;
    Material? ownMaterial;
    internal int registryIndex = -1;

    /// <summary>The material as it is, possibly shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>
    /// This renderer's own material. Reading it the first time (or after <see cref="SharedMaterial"/> was replaced)
    /// copies the shared material once and uses the copy from then on, so changes reach this renderer only. Setting it
    /// makes the given material this renderer's own, without a copy.
    /// </summary>
    public Material Material
    {
        get
        {
            if (ownMaterial == null || !ReferenceEquals(ownMaterial, sharedMaterial))
            {
                ownMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterial = value;
            ownMaterial = value;
        }
    }

    /// <summary>True once this renderer has a material of its own (see <see cref="Material"/>).</summary>
    public bool HasOwnMaterial => ownMaterial != null && ReferenceEquals(ownMaterial, sharedMaterial);

    /// <summary>Whether a round shadow is drawn on the ground under this renderer's object. Default false.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Radius of the blob shadow in world units at the object's scale 1. Default 0.5.</summary>
    public float BlobShadowRadius { get; set; } = 0.5f;

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);

    protected internal override void OnCopied(Component source)
    {
        // A copy starts sharing the original's material; asking the copy for its own makes a new one.
        ownMaterial = null;
        registryIndex = -1;
    }
}
