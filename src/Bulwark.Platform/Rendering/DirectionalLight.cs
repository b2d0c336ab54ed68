using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Rendering;

/// <summary>A light from far away, shining along its object's forward (+z), like the sun.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The light's colour. Default a warm white.</summary>
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);

    /// <summary>Multiplies <see cref="Color"/>. Default 1.</summary>
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
