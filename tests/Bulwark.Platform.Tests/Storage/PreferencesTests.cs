/*
 * Checks that saved preferences survive damage to their files. The tests share a pattern: prepare
 * the file and its .bak, construct Preferences, which loads and repairs, then compare values,
 * warnings and the files left behind. A flush writes the values and keeps the previously saved
 * ones in the backup, so after two saves the two files differ by one step. Loading may move files
 * aside, so even a check that opens a new instance can change the folder.
 */
using Bulwark.Platform.Storage;

namespace Bulwark.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bulwark-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the calls below spell out the
    /// full name.
    /// </summary>
    string File => Path.Combine(dir, "preferences.json");

    public void Dispose()
    {
        // Tests that return early on other systems never create the folder.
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
        // The second flush is what creates the difference: the file gets level 4 and the backup
        // keeps level 3.
        p.SetInt("level", 4);
        p.Flush();
        var again = new Preferences(File, log);
        Assert.Equal(4, again.GetInt("level", 1));
        Assert.Equal(250, again.GetInt("Currency"));
        Assert.Equal(3, new Preferences(File + ".bak", log).GetInt("level"));
        // The first load found no file at all, and that is not worth a warning.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Valid JSON can still be unreadable: the root must be an object and values must fit an int,
    /// so 3000000000 fails against the limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 3, \"Curr")]
    [InlineData("\u0001\u0002garbage\u00ff")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"level\": \"three\"}")]
    [InlineData("{\"level\": 3000000000}")]
    public void AnUnreadableFile_WithNoBackup_IsMovedAside_DefaultsAreUsed_AndTheNextSaveIsReadable(string content)
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, content);
        var log = new Log();
        var p = new Preferences(File, log);
        Assert.Equal(1, p.GetInt("level", 1));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("could not be read", warning.Text);
        Assert.Contains("the defaults are used", warning.Text);
        var aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.unreadable-*"));
        // The damaged content is kept as it was, so a player's data can still be examined or
        // rescued.
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        p.SetInt("level", 2);
        p.Flush();
        Assert.Equal(2, new Preferences(File, log).GetInt("level", 1));
    }

    /// <summary>Level 3 and 120 coins saved, then level 4 saved: the backup holds level 3, the file level 4.</summary>
    Preferences SaveTwice(Log log)
    {
        var p = new Preferences(File, log);
        p.SetInt("level", 3);
        p.SetInt("Currency", 120);
        p.Flush();
        p.SetInt("level", 4);
        p.Flush();
        return p;
    }

    [Theory]
    [InlineData("damaged", "{\"level\": 4, \"Curr")]
    [InlineData("emptied", "")]
    [InlineData("zeroes", "\0\0\0\0\0\0\0\0")]
    [InlineData("not an object", "4")]
    [InlineData("a value out of range", "{\"level\": 1e40}")]
    [InlineData("deleted", null)]
    public void ADamagedFile_IsRestoredFromTheBackup_AndTheGoodBackupIsNeverOverwrittenByDefaults(string why, string? content)
    {
        SaveTwice(new Log());
        if (content == null) System.IO.File.Delete(File);
        else System.IO.File.WriteAllText(File, content);

        var log = new Log();
        var p = new Preferences(File, log);
        // Assert.True is used for its message, which names the failing case.
        Assert.True(p.GetInt("level", 1) == 3, why);
        Assert.Equal(120, p.GetInt("Currency"));
        Assert.Contains("the values of its backup", Assert.Single(log.Lines).Text);
        // A deleted file leaves nothing to move aside, so only the other cases produce a copy.
        Assert.Equal(content == null ? 0 : 1, Directory.GetFiles(dir, "preferences.json.unreadable-*").Length);

        // The next win saves level 4: the restored values are the file again, and the backup still holds level 3.
        p.SetInt("level", 4);
        p.Flush();
        Assert.Equal((4, 120), Stored(File));
        Assert.Equal((3, 120), Stored(File + ".bak"));
        // One more save moves the pair (4, 120) into the backup, so normal rotation has resumed
        // after the repair.
        p.SetInt("level", 5);
        p.Flush();
        Assert.Equal((4, 120), Stored(File + ".bak"));
    }

    (int Level, int Currency) Stored(string file)
    {
        // A separate Log keeps any warnings from this read out of the log being checked.
        var p = new Preferences(file, new Log());
        return (p.GetInt("level", 1), p.GetInt("Currency"));
    }

    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'3', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'l', (byte)'"', (byte)':', (byte)'3', (byte)',', (byte)'"', 0xC3, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    public void ANameThatIsNotUtf8_IsAnUnreadableFile_NotACrash(byte[] bytes)
    {
        SaveTwice(new Log());
        // Written as bytes, because a string would be encoded into valid UTF-8 on the way to the
        // disk.
        System.IO.File.WriteAllBytes(File, bytes);
        var log = new Log();
        Assert.Equal(3, new Preferences(File, log).GetInt("level", 1));
        Assert.Contains("it is not UTF-8 text", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void BothFilesDamaged_AreBothMovedAside_InOneWarning_AndEveryAsideCopyIsKept_EvenTwoInOneSecond()
    {
        Directory.CreateDirectory(dir);
        // Three quick rounds will usually fall in the same second, so names built from the time
        // alone would collide and lose a copy.
        for (int i = 0; i < 3; i++)
        {
            System.IO.File.WriteAllText(File, $"broken {i}");
            System.IO.File.WriteAllText(File + ".bak", $"bad backup {i}");
            var log = new Log();
            Assert.Equal(1, new Preferences(File, log).GetInt("level", 1));
            var warning = Assert.Single(log.Lines).Text;
            Assert.Contains("preferences.json.bak could not be read", warning);
            Assert.EndsWith("the defaults are used", warning);
        }
        // Sorted by content, because folder listings promise no order. The pattern leaves out the
        // .bak copies, which are counted separately below.
        var asides = Directory.GetFiles(dir, "preferences.json.unreadable-*").Select(System.IO.File.ReadAllText).Order().ToList();
        Assert.Equal(["broken 0", "broken 1", "broken 2"], asides);
        Assert.Equal(3, Directory.GetFiles(dir, "preferences.json.bak.unreadable-*").Length);
    }

    [Theory]
    [InlineData("{\"level\": 7}")]
    [InlineData("{\n  \"level\": 7\n}\n")]
    public void AByteOrderMark_IsRead(string json)
    {
        Directory.CreateDirectory(dir);
        // The three leading bytes are the UTF-8 byte order mark, which some editors add; it must
        // be skipped before parsing.
        System.IO.File.WriteAllBytes(File, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(json)]);
        var log = new Log();
        Assert.Equal(7, new Preferences(File, log).GetInt("level", 1));
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string> NotAFile => new() { "folder", "fifo", "device" };

    /// <summary>Puts something that is not a regular file at <paramref name="path"/>.</summary>
    static void MakeNotAFile(string kind, string path)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                // Without this check a failed mkfifo would leave the path missing, and the test
                // would quietly cover a different case.
                Assert.Equal(FileKind.Other, FileSystemChecks.KindOf(path));
                break;
            default: System.IO.File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    public async Task APathThatIsNotAFile_IsNeverOpened_TheBackupIsReadAndTakesTheSaves(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        SaveTwice(new Log());
        // The regular file has to go first, since nothing else can be created under a name in use.
        System.IO.File.Delete(File);
        MakeNotAFile(kind, File);

        var log = new Log();
        // Opening a FIFO would block until a writer came, and reading the device would never end.
        var p = await Task.Run(() => new Preferences(File, log)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(3, p.GetInt("level", 1));
        Assert.Contains("is not a regular file, so it was not opened", Assert.Single(log.Lines).Text);

        // With the main path unusable, both saves go to the backup. Two flushes show that the
        // notice about it is logged once.
        p.SetInt("level", 6);
        p.Flush();
        p.SetInt("level", 7);
        p.Flush();
        // The folder is still in place, so saving did not replace it.
        Assert.Equal(kind == "folder", Directory.Exists(File));
        Assert.Equal(7, new Preferences(File, new Log()).GetInt("level", 1));
        Assert.Single(log.Lines, l => l.Text.Contains("are saved in"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("could not save"));
    }

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void ABackupThatCannotBeWritten_DoesNotStopTheSave(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        MakeNotAFile(kind, File + ".bak");
        var log = new Log();
        var p = new Preferences(File, log);
        // Drops whatever loading said about the bad backup, so that only warnings from the saves
        // are counted.
        log.Clear();
        for (int level = 2; level <= 4; level++)
        {
            p.SetInt("level", level);
            p.Flush();
        }
        // The main file takes each of the three saves although the backup fails each time, with
        // one warning in all.
        Assert.Equal(4, new Preferences(File, new Log()).GetInt("level", 1));
        Assert.Contains("could not keep the backup", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void AMissingFolder_IsCreatedOnFlush()
    {
        // Three levels are missing here, since the test's own folder does not exist yet either.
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
        // The override sits on top of the stored 2: reads give 9, but the flush still writes 2.
        // Setting the key afterwards ends the override, so 10 is read.
        p.Override("level", 9);
        Assert.Equal(9, p.GetInt("level", 1));
        p.Flush();
        Assert.Equal(2, new Preferences(File, new Log()).GetInt("level", 1));
        p.SetInt("level", 10);
        Assert.Equal(10, p.GetInt("level", 1));
    }
}
