using Bulwark.Desktop.Ui;

namespace Bulwark.Desktop.Tests;

/// <summary>The text's fonts travel with the content, beside the program, with their licence.</summary>
public class FontFilesTests
{
    [Theory]
    [InlineData(FontCache.BoldFile)]
    [InlineData(FontCache.RegularFile)]
    public void TheGamesFonts_AreBesideTheProgram_AsTrueTypeFiles(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", file);
        Assert.True(File.Exists(path), $"{path} is missing: the text would fall back to Raylib's own font");
        // A TrueType file starts with the version 1.0 tag.
        Assert.Equal([0, 1, 0, 0], File.ReadAllBytes(path)[..4]);
        var licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, "LICENSE.txt"));
        Assert.Contains("Permission is hereby granted, free of charge", licence, StringComparison.Ordinal);
    }
}
