namespace Bulwark.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform. Renderers with the same mesh and material are drawn together.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }
}
