using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Rendering;

/// <summary>
/// The scene's ambient light, distance fog and blob shadows. A scene without one is drawn with these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>Light that reaches every surface from all around. Default a soft blue-grey.</summary>
    public Color AmbientColor { get; set; } = new(0.56f, 0.6f, 0.68f);

    /// <summary>Whether distant things fade into the fog colour. Default true.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>The colour far things fade to; null uses the main camera's clear colour (the horizon). Default null.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Distance from the camera where the fog begins, in world units. Default 25.</summary>
    public float FogStart { get; set; } = 25f;

    /// <summary>Distance where everything is fog colour, in world units. Default 90.</summary>
    public float FogEnd { get; set; } = 90f;

    /// <summary>Height of the ground that blob shadows lie on, in world units. Default 0.</summary>
    public float ShadowPlaneHeight { get; set; }

    /// <summary>Darkness of a blob shadow right under its caster, 0–1. Default 0.35.</summary>
    public float ShadowStrength { get; set; } = 0.35f;

    /// <summary>Height above the ground at which a blob shadow has faded out, in world units. Default 4.</summary>
    public float ShadowFadeHeight { get; set; } = 4f;

    protected internal override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
