/*
 * Pins down the linear mapping of MathUtil and its clamped form, including reversed ranges,
 * reversed clamps and ranges of zero width. These are pure calculations, so no world or engine is
 * built.
 */
using Bulwark.Game.Services;

namespace Bulwark.Game.Tests.Services;

public class MathUtilTests
{
    /// <summary>
    /// The third row has a reversed target range: 2.5 is a quarter of the way, and a quarter of the
    /// way from 100 to 0 is 75. The final 5 in the assertion is the number of decimal places
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, -50f)]
    [InlineData(2.5f, 0f, 10f, 100f, 0f, 75f)]
    [InlineData(3f, 2f, 4f, -1f, 1f, 0f)]
    public void Normalize_MapsLinearly_WithoutClamping(float value, float min, float max, float newMin, float newMax, float expected)
        => Assert.Equal(expected, MathUtil.Normalize(value, min, max, newMin, newMax), 5);

    /// <summary>
    /// In the reversed clamp from 50 to 20, the value 4 maps to 40; that is below 50, so the result
    /// is 50 although 40 also exceeds 20. The value 9 maps to 90, passes the first test and is cut
    /// to 20.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 10f, 0f, 100f, 0f, 100f, 100f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, 0f, 100f, 0f)]
    [InlineData(5f, 0f, 10f, 0f, 100f, 0f, 100f, 50f)]
    // The progress bar: 1 at the end point, 0 at the starting distance and beyond.
    [InlineData(0f, 0f, 100f, 1f, 0f, 0f, 1f, 1f)]
    [InlineData(25f, 0f, 100f, 1f, 0f, 0f, 1f, 0.75f)]
    [InlineData(100f, 0f, 100f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(150f, 0f, 100f, 1f, 0f, 0f, 1f, 0f)]
    // A reversed clamp: below its minimum gives the minimum, anything else the maximum.
    [InlineData(1f, 0f, 10f, 0f, 100f, 50f, 20f, 50f)]
    [InlineData(9f, 0f, 10f, 0f, 100f, 50f, 20f, 20f)]
    [InlineData(4f, 0f, 10f, 0f, 100f, 50f, 20f, 50f)]
    public void NormalizeAndClamp_TestsTheLowerBoundFirst(float value, float min, float max, float newMin, float newMax, float clampMin, float clampMax, float expected)
        => Assert.Equal(expected, MathUtil.NormalizeAndClamp(value, min, max, newMin, newMax, clampMin, clampMax), 5);

    [Fact]
    public void EqualBounds_DivideByZero_AndNaNPassesTheClamp()
    {
        // Five over a zero range is infinite, and the falling target range from 1 to 0 makes it
        // negative.
        Assert.True(float.IsNegativeInfinity(MathUtil.Normalize(5f, 0f, 0f, 1f, 0f)));
        // Zero over zero is NaN, and comparisons of NaN with either bound are false, so neither
        // bound replaces it.
        Assert.True(float.IsNaN(MathUtil.NormalizeAndClamp(0f, 0f, 0f, 1f, 0f, 0f, 1f)));
        Assert.Equal(0f, MathUtil.NormalizeAndClamp(5f, 0f, 0f, 1f, 0f, 0f, 1f));
    }
}
