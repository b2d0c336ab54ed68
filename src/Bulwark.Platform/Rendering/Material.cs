using Bulwark.Platform.Content;

namespace Bulwark.Platform.Rendering;

/// <summary>How a material's surface is shaded.</summary>
public enum MaterialStyle
{
    /// <summary>Lit by the directional light and the ambient colour, fogged.</summary>
    Lit,

    /// <summary>Its colour as it is, fogged.</summary>
    Unlit,

    /// <summary>Translucent, lit, with moving ripples; drawn after everything solid.</summary>
    Water,
}

/// <summary>
/// The look of a surface: a colour, a shading style and optional diagonal stripes (the hazard stripes of obstacles).
/// A renderer's shared material may be used by many renderers: changing it changes all of them. A colour with alpha
/// below 1 makes the surface translucent.
/// </summary>
[AssetType("Material")]
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, MaterialStyle style = MaterialStyle.Lit, string name = "Material")
    {
        Color = color;
        Style = style;
        Name = name;
    }

    /// <summary>A copy with the same values (the per-object material of a renderer starts as such a copy).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Style = source.Style;
        StripeColor = source.StripeColor;
        StripeWidth = source.StripeWidth;
    }

    /// <summary>A name for logs and debugging. Default "Material".</summary>
    public string Name { get; set; } = "Material";

    /// <summary>The surface colour. Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>How the surface is shaded. Default <see cref="MaterialStyle.Lit"/>.</summary>
    public MaterialStyle Style { get; set; } = MaterialStyle.Lit;

    /// <summary>The colour of every other diagonal stripe; null draws no stripes. Default null.</summary>
    public Color? StripeColor { get; set; }

    /// <summary>Width of one pair of stripes in world units, measured along the diagonal. Default 0.6.</summary>
    public float StripeWidth { get; set; } = 0.6f;

    /// <summary>True when the surface is drawn after the solid ones, blended over them.</summary>
    public bool IsTranslucent => Style == MaterialStyle.Water || Color.A < 0.999f;

    public override string ToString() => $"{Name} ({Color}, {Style})";
}
