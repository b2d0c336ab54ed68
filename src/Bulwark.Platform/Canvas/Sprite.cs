using Bulwark.Platform.Content;

namespace Bulwark.Platform.Canvas;

/// <summary>The drawn shapes a sprite can have; the backend draws them smooth at any size.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle.</summary>
    Rectangle,

    /// <summary>A rectangle with round corners of <see cref="Sprite.CornerRadius"/>; stretches without distorting the corners.</summary>
    RoundedRectangle,

    Circle,

    /// <summary>A circle's outline, <see cref="Sprite.Thickness"/> of the radius thick.</summary>
    Ring,

    /// <summary>A five-pointed star's outline.</summary>
    Star,

    /// <summary>A solid five-pointed star.</summary>
    FilledStar,

    /// <summary>A diagonal cross (the "off" mark of a toggle).</summary>
    Cross,

    /// <summary>A pointing hand (the hint to drag).</summary>
    Hand,

    /// <summary>A gold coin (the currency).</summary>
    Coin,

    /// <summary>A piece of a stage bar: a capsule-ended rectangle.</summary>
    BarPiece,

    /// <summary>A loudspeaker with its sound waves (the sound setting).</summary>
    Speaker,

    /// <summary>A phone shaking (the vibration setting).</summary>
    Phone,
}

/// <summary>A picture for an image: one of the drawn shapes, with its parameters.</summary>
[AssetType("Sprite")]
public sealed class Sprite
{
    public static readonly Sprite Rectangle = new() { Name = "Rectangle", Shape = SpriteShape.Rectangle };
    public static readonly Sprite RoundedRectangle = new() { Name = "RoundedRectangle", Shape = SpriteShape.RoundedRectangle };
    public static readonly Sprite Circle = new() { Name = "Circle", Shape = SpriteShape.Circle };
    public static readonly Sprite Ring = new() { Name = "Ring", Shape = SpriteShape.Ring };
    public static readonly Sprite Star = new() { Name = "Star", Shape = SpriteShape.Star };
    public static readonly Sprite FilledStar = new() { Name = "FilledStar", Shape = SpriteShape.FilledStar };
    public static readonly Sprite Cross = new() { Name = "Cross", Shape = SpriteShape.Cross };
    public static readonly Sprite Hand = new() { Name = "Hand", Shape = SpriteShape.Hand };
    public static readonly Sprite Coin = new() { Name = "Coin", Shape = SpriteShape.Coin };
    public static readonly Sprite BarPiece = new() { Name = "BarPiece", Shape = SpriteShape.BarPiece };
    public static readonly Sprite Speaker = new() { Name = "Speaker", Shape = SpriteShape.Speaker };
    public static readonly Sprite Phone = new() { Name = "Phone", Shape = SpriteShape.Phone };

    /// <summary>A name for logs and content files.</summary>
    public string Name { get; init; } = "Sprite";

    /// <summary>The shape drawn. Default <see cref="SpriteShape.Rectangle"/>.</summary>
    public SpriteShape Shape { get; init; }

    /// <summary>Corner radius of a rounded rectangle in reference units (at most half the shorter side). Default 36.</summary>
    public float CornerRadius { get; init; } = 36f;

    /// <summary>Thickness of a ring or a star's outline as a fraction of the radius. Default 0.2.</summary>
    public float Thickness { get; init; } = 0.2f;

    /// <summary>Whether the shape keeps its own proportions inside a rectangle of another shape (circles, stars, hands, coins). Default true.</summary>
    public bool KeepAspect { get; init; } = true;

    public override string ToString() => Name;
}
