using Bulwark.Desktop.Ui;
using Bulwark.Platform.Canvas;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The sprites' mipmaps, made on the CPU: every level premultiplied like the picture (no colour brighter than its
/// coverage, which drew bright fringes and fat, blocky rings on small icons), each level the average of the one above,
/// down to one pixel, for square and odd sizes alike.
/// </summary>
public class MipmapTests
{
    [Theory]
    [InlineData(SpriteShape.Ring, SpritePainter.Size)]
    [InlineData(SpriteShape.Coin, SpritePainter.Size)]
    [InlineData(SpriteShape.RoundedRectangle, SpritePainter.RoundedSize)]
    public void EveryLevel_StaysPremultiplied_AndAveragesTheOneAbove(SpriteShape shape, int side)
    {
        var pixels = SpritePainter.Paint(shape, 0.2f);
        SpriteTextures.Premultiply(pixels);

        var chain = MipmappedTexture.Chain(pixels, side, side);
        int levels = MipmappedTexture.Levels(side, side);

        int expectedLevels = 1;
        for (int s = side; s > 1; s /= 2) expectedLevels++;
        Assert.Equal(expectedLevels, levels);
        int offset = 0, above = -1, aboveSide = 0;
        for (int level = 0, s = side; level < levels; level++, s = Math.Max(1, s / 2))
        {
            for (int i = 0; i < s * s; i++)
                for (int c = 0; c < 3; c++)
                    Assert.True(chain[offset + i * 4 + c] <= chain[offset + i * 4 + 3] + 1, $"level {level} ({s}×{s}) pixel {i}: colour {chain[offset + i * 4 + c]} over coverage {chain[offset + i * 4 + 3]}");
            if (above >= 0)
            {
                // The first pixel of each row, against the four it was made from.
                for (int y = 0; y < s; y++)
                {
                    int a = 0;
                    foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                        a += chain[above + ((2 * y + dy) * aboveSide + dx) * 4 + 3];
                    Assert.InRange(chain[offset + y * s * 4 + 3], a / 4 - 1, a / 4 + 1);
                }
            }
            above = offset;
            aboveSide = s;
            offset += s * s * 4;
        }
        Assert.Equal(chain.Length, offset);
    }
}
