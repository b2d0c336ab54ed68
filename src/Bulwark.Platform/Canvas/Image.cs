namespace Bulwark.Platform.Canvas;

/// <summary>How an image is drawn.</summary>
public enum ImageType
{
    /// <summary>The whole sprite over the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/>, from the fill origin.</summary>
    Filled,
}

/// <summary>The direction a filled image fills in.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite (or a plain rectangle) drawn in its object's rectangle, tinted by its colour.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple or filled. Default <see cref="ImageType.Simple"/>.</summary>
    public ImageType Type { get; set; }

    /// <summary>How much of a filled image shows, 0–1. Default 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of the fill. Default <see cref="FillMethod.Horizontal"/>.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts: false from the left (or bottom), true from the right (or top). Default false.</summary>
    public bool FillFromEnd { get; set; }
}
