/*
 * Checks the log file's line format and its rotation. LogFile takes its clock as a parameter, so
 * the stamps are fixed and whole lines can be compared. One test writes through a Log that has the
 * file as a writer, the other straight to the file.
 */
using Bulwark.Platform.Storage;

namespace Bulwark.Platform.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("bulwark-log-").FullName;

    string FilePath => Path.Combine(dir, "bulwark.log");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, 250, DateTimeKind.Utc);

    [Fact]
    public void EveryLine_StartsWithItsTime_AndEachStartWithAHeader()
    {
        // The file is disposed at the end of each pass, so the second start opens what the first
        // left and must append to it.
        for (int start = 0; start < 2; start++)
        {
            var log = new Log();
            using var file = new LogFile(FilePath, clock: () => Noon);
            log.AddWriter(file);
            file.WriteHeader($"Bulwark test start {start}");
            log.Warning("[PREFERENCES] something");
            // A message with a line break becomes two lines, each with its own stamp. Info lines
            // carry no level, while warnings do.
            log.Info("two\nlines");
        }
        Assert.Equal(
        [
            "2026-12-24T12:00:00.250Z ==== Bulwark test start 0",
            "2026-12-24T12:00:00.250Z warning: [PREFERENCES] something",
            "2026-12-24T12:00:00.250Z two",
            "2026-12-24T12:00:00.250Z lines",
            "2026-12-24T12:00:00.250Z ==== Bulwark test start 1",
            "2026-12-24T12:00:00.250Z warning: [PREFERENCES] something",
            "2026-12-24T12:00:00.250Z two",
            "2026-12-24T12:00:00.250Z lines",
        ], File.ReadAllLines(FilePath));
    }

    /// <summary>
    /// 2000 lines come to more than 18,000 bytes even without stamps, several times the cap, yet
    /// one older file remains. With 5000 bytes already there a single line is enough to rotate; 20
    /// lines stay well below 4096.
    /// </summary>
    [Theory]
    [InlineData(0, 2000, true)]
    [InlineData(5000, 1, true)]
    [InlineData(0, 20, false)]
    public void TheLog_IsRotatedAtItsCap_KeepingOneOlderFile(int alreadyThere, int lines, bool rotated)
    {
        const long cap = 4096;
        File.WriteAllText(FilePath, new string('x', alreadyThere));
        using (var file = new LogFile(FilePath, cap, () => Noon))
        {
            for (int i = 0; i < lines; i++) file.WriteLine($"line {i}");
        }
        Assert.True(new FileInfo(FilePath).Length < cap);
        Assert.Equal(rotated ? ["bulwark.log", "bulwark.log.1"] : ["bulwark.log"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        var last = File.ReadAllLines(FilePath)[^1];
        // The newest line must be in the current file, not in the one moved to bulwark.log.1.
        Assert.EndsWith($"line {lines - 1}", last);
    }
}
