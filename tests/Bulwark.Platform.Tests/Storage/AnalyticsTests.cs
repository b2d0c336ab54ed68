/*
 * Checks that analytics reports reach the JSON lines file and that a bad file cannot hold up the
 * caller. The first test goes through a whole engine, with a memory sink beside the file; the
 * others build JsonLinesAnalyticsSink directly on a prepared path. Each works in a temporary
 * folder of its own and deletes it in a finally block, even when an assertion fails.
 */
using System.Text.Json;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Storage;

namespace Bulwark.Platform.Tests.Storage;

public class AnalyticsTests
{
    [Fact]
    public void Reports_AreWrittenAsJsonLines_InTheDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bulwark-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var memory = new MemoryAnalyticsSink();
            // The inner block disposes the engine before the file is read, so the test does not
            // depend on when the lines reach the disk.
            using (var engine = new Engine(new EngineOptions { DataDirectory = dir }))
            {
                engine.Analytics.AddSink(memory);
                engine.Analytics.LevelStarted("3");
                engine.Analytics.LevelFinished(true, 1, "3");
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            using var started = JsonDocument.Parse(lines[0]);
            Assert.Equal("level_started", started.RootElement.GetProperty("event").GetString());
            Assert.Equal("3", started.RootElement.GetProperty("level").GetString());
            using var finished = JsonDocument.Parse(lines[1]);
            Assert.True(finished.RootElement.GetProperty("completed").GetBoolean());
            Assert.Equal(1, finished.RootElement.GetProperty("score").GetInt32());
            Assert.True(DateTime.TryParse(finished.RootElement.GetProperty("time").GetString(), out _));
            // The added sink receives the same reports in the same order as the file.
            Assert.Equal(["level_started", "level_finished"], memory.Reports.Select(r => r.Event));
        }
        finally
        {
            // The folder is not made by the test, so it may be missing if the engine failed early.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A fixed UTC time keeps the report the same on every run.
    /// </summary>
    static AnalyticsReport Report(string level) => new("level_started", [new("level", level)], new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc));

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("full device")]
    public async Task AFileThatCannotTakeReports_IsNeverWaitedOn_AndWarnsOnce(string kind)
    {
        // The FIFO and /dev/full cases need Linux; elsewhere the test returns at once and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("bulwark-analytics-").FullName;
        try
        {
            var path = Path.Combine(dir, "analytics.jsonl");
            // Three ways to fail: a folder cannot be opened for writing, a FIFO without a reader
            // blocks, and /dev/full opens but refuses the data with a "no space" error.
            if (kind == "folder") Directory.CreateDirectory(path);
            else if (kind == "fifo")
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) await mkfifo.WaitForExitAsync();
            else File.CreateSymbolicLink(path, "/dev/full");
            var log = new Log();
            var sink = new JsonLinesAnalyticsSink(path, log);
            // Writing to a FIFO would wait for a reader for ever.
            await Task.Run(() =>
            {
                sink.Send(Report("1"));
                sink.Send(Report("2"));
            }).WaitAsync(TimeSpan.FromSeconds(20));
            // Two reports were sent, so a single log line shows that the second failure stayed
            // quiet.
            Assert.Contains("[ANALYTICS] could not write", Assert.Single(log.Lines).Text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AReportAfterARunCutOffMidLine_StartsALineOfItsOwn()
    {
        var dir = Directory.CreateTempSubdirectory("bulwark-analytics-").FullName;
        try
        {
            var path = Path.Combine(dir, "analytics.jsonl");
            // The second record has no closing newline. A plain append would join the new report
            // to it and spoil both, so the sink must begin a new line first: one whole line, the
            // fragment untouched, then the report.
            File.WriteAllText(path, "{\"event\":\"level_started\",\"level\":\"1\"}\n{\"event\":\"level_fin");
            new JsonLinesAnalyticsSink(path, new Log()).Send(Report("2"));
            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            Assert.Equal("{\"event\":\"level_fin", lines[1]);
            using var last = JsonDocument.Parse(lines[2]);
            Assert.Equal("2", last.RootElement.GetProperty("level").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
