using System.Numerics;

namespace Bulwark.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform. Renderers with the same mesh and material are drawn together.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A primitive to draw when <see cref="Mesh"/> is not given (content files name one): made when the renderer comes
    /// to life, and shared with every renderer of the same primitive and size. Default none.
    /// </summary>
    public PrimitiveShape Primitive { get; set; }

    /// <summary>The primitive's bounding size in the object's space (see <see cref="PrimitiveShape"/>). Default 1 × 1 × 1.</summary>
    public Vector3 PrimitiveSize { get; set; } = Vector3.One;

    protected internal override void OnCreate()
    {
        if (Mesh == null && Primitive != PrimitiveShape.None) Mesh = RenderWorld.Of(Engine).Meshes.Primitive(Primitive, PrimitiveSize);
    }
}
