using Bulwark.Platform.Storage;

namespace Bulwark.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bulwark-prefs-" + Guid.NewGuid().ToString("N"));

    string File => Path.Combine(dir, "preferences.json");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_SurviveAFlushAndAReload_WithABackupOfTheOldFile()
    {
        var log = new Log();
        var p = new Preferences(File, log);
        Assert.Equal(1, p.GetInt("level", 1));
        p.SetInt("level", 3);
        p.SetInt("Currency", 250);
        p.Flush();
        p.SetInt("level", 4);
        p.Flush();
        var again = new Preferences(File, log);
        Assert.Equal(4, again.GetInt("level", 1));
        Assert.Equal(250, again.GetInt("Currency"));
        Assert.Equal(3, new Preferences(File + ".bak", log).GetInt("level"));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{\"level\": 3, \"Curr")]
    [InlineData("\u0001\u0002garbage\u00ff")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": \"three\"}")]
    [InlineData("{\"level\": 3000000000}")]
    public void AnUnreadableFile_IsMovedAside_DefaultsAreUsed_AndTheNextSaveIsReadable(string content)
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, content);
        var log = new Log();
        var p = new Preferences(File, log);
        Assert.Equal(1, p.GetInt("level", 1));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("could not be read", warning.Text);
        var aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.unreadable-*"));
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        p.SetInt("level", 2);
        p.Flush();
        Assert.Equal(2, new Preferences(File, log).GetInt("level", 1));
    }

    [Fact]
    public void AMissingFolder_IsCreatedOnFlush()
    {
        var nested = Path.Combine(dir, "a", "b", "preferences.json");
        var p = new Preferences(nested, new Log());
        p.SetInt("ss", 5);
        p.Flush();
        Assert.Equal(5, new Preferences(nested, new Log()).GetInt("ss"));
    }

    [Fact]
    public void AnOverride_IsReadUntilTheGameWritesTheKey_AndIsNeverStored()
    {
        var p = new Preferences(File, new Log());
        p.SetInt("level", 2);
        p.Override("level", 9);
        Assert.Equal(9, p.GetInt("level", 1));
        p.Flush();
        Assert.Equal(2, new Preferences(File, new Log()).GetInt("level", 1));
        p.SetInt("level", 10);
        Assert.Equal(10, p.GetInt("level", 1));
    }
}
