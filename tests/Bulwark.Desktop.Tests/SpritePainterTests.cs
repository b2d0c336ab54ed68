/*
 * Paints sprite shapes through SpritePainter.Paint and checks the alpha channel at a few chosen
 * points, which Alpha looks up by fractions of the side. Colours are not checked.
 */
using Bulwark.Desktop.Ui;
using Bulwark.Platform.Canvas;

namespace Bulwark.Desktop.Tests;

public class SpritePainterTests
{
    /// <summary>
    /// Fractions from 0 to 1 are cut down to a column and row, four bytes a pixel with alpha last.
    /// With a side of 5, the middle (0.5, 0.5) is pixel 2 * 5 + 2 = 12, byte 51.
    /// </summary>
    static byte Alpha(byte[] pixels, int side, float u, float v) => pixels[((int)(v * (side - 1)) * side + (int)(u * (side - 1))) * 4 + 3];

    [Theory]
    // shape, centre opaque, corner opaque
    [InlineData(SpriteShape.Circle, true, false)]
    [InlineData(SpriteShape.Ring, false, false)]
    [InlineData(SpriteShape.FilledStar, true, false)]
    [InlineData(SpriteShape.Star, false, false)]
    [InlineData(SpriteShape.Cross, true, false)]
    [InlineData(SpriteShape.Coin, true, false)]
    public void Shapes_CoverTheirMiddleOrNot_AndLeaveTheCornersClear(SpriteShape shape, bool middle, bool corner)
    {
        var pixels = SpritePainter.Paint(shape, 0.2f);
        int side = SpritePainter.Size;
        Assert.Equal(side * side * 4, pixels.Length);
        // The middle counts as opaque above 200, but a clear corner must be exactly 0.
        Assert.Equal(middle, Alpha(pixels, side, 0.5f, 0.5f) > 200);
        Assert.Equal(corner, Alpha(pixels, side, 0.01f, 0.01f) > 0);
        // Edges are smoothed: some pixels are neither clear nor opaque.
        Assert.Contains(Enumerable.Range(0, side * side), i => pixels[i * 4 + 3] is > 20 and < 235);
    }

    [Fact]
    public void TheRoundedTexture_HasQuarterCircleCornersAndAFullMiddle()
    {
        var pixels = SpritePainter.Paint(SpriteShape.RoundedRectangle, 0f);
        int side = SpritePainter.RoundedSize;
        Assert.Equal(255, Alpha(pixels, side, 0.5f, 0.5f));
        // The outermost row is the smoothed edge; the one inside it is full.
        Assert.Equal(255, Alpha(pixels, side, 0.5f, 0.02f));
        // Neither 0 nor 255 is allowed: the edge must be partly covered.
        Assert.InRange(Alpha(pixels, side, 0.5f, 0f), 1, 254);
        Assert.Equal(0, Alpha(pixels, side, 0f, 0f));
    }
}
