/*
 * Compares the icon file in the source tree with the icon the code draws now, by walking the
 * file's directory and decoding each image, and separately samples a few pixels of the drawing to
 * see that it shows what it should. With the environment variable set, the first test rewrites the
 * file before checking it.
 */
using Bulwark.Desktop.Ui;
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The game's icon: the program file's <c>bulwark.ico</c> is the icon drawn in code, at every size it holds.</summary>
public class GameIconTests
{
    /// <summary>
    /// Points into the repository and not the build output, so a rewrite changes the source file
    /// itself.
    /// </summary>
    static string IcoFile() => Path.Combine(Repository.Root, "src", "Bulwark.Desktop", "bulwark.ico");

    /// <summary>
    /// Fails when the drawing changed and the file was not made again. To make it again:
    /// <c>BULWARK_WRITE_ICON=1 dotnet test tests/Bulwark.Desktop.Tests --filter GameIconTests</c>.
    /// </summary>
    [Fact]
    public void TheIcoFile_HoldsTheIconAsDrawn_AtEachSize()
    {
        var file = IcoFile();
        if (Environment.GetEnvironmentVariable("BULWARK_WRITE_ICON") == "1") File.WriteAllBytes(file, GameIcon.Ico());
        Assert.True(File.Exists(file), $"{file} is missing: BULWARK_WRITE_ICON=1 dotnet test tests/Bulwark.Desktop.Tests --filter GameIconTests makes it");
        var ico = File.ReadAllBytes(file);
        // An ICO header is three little-endian 16-bit numbers: a reserved 0, type 1 for icons,
        // then the image count read next from byte 4.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BitConverter.ToInt16(ico, 4);
        Assert.Equal(GameIcon.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so the third one (i = 2)
            // starts at byte 38.
            int entry = 6 + 16 * i;
            // The width has a single byte, which cannot hold 256, so the format writes that size
            // as 0.
            int size = ico[entry] == 0 ? 256 : ico[entry];
            int length = BitConverter.ToInt32(ico, entry + 8), offset = BitConverter.ToInt32(ico, entry + 12);
            // The bytes are decoded on their own, so each entry must hold a complete image file.
            var image = ImageResult.FromMemory(ico[offset..(offset + length)], ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((GameIcon.IcoSizes[i], GameIcon.IcoSizes[i]), (image.Width, image.Height));
            Assert.True(image.Data.AsSpan().SequenceEqual(GameIcon.Pixels(size)), $"the {size} px icon in {file} is not the icon drawn now: make the file again (see this test)");
        }
    }

    [Fact]
    public void TheIcon_IsARoundedSquareWithTheYellowBufferInTheMiddle()
    {
        const int size = 64;
        var pixels = GameIcon.Pixels(size);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Rows run from the top with four bytes a pixel: At(36, 30) reads from (30 * 64 + 36)
            // * 4 = 7824.
            int i = (y * size + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // Clear corners, an opaque inside.
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(size - 1, size - 1).A);
        Assert.Equal(255, At(size / 2, 4).A);
        var buffer = At(36, 30);
        Assert.True(buffer.R > 220 && buffer.G > 170 && buffer.B < 90, $"the buffer is {buffer}");
        var character = At(14, 32);
        Assert.True(character.B > 180 && character.R < 90, $"the character is {character}");
        var sky = At(32, 6);
        Assert.True(sky.B > 200 && sky.B > sky.R + 60, $"the sky is {sky}");
    }
}
