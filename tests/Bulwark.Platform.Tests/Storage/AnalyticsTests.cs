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
            Assert.Equal(["level_started", "level_finished"], memory.Reports.Select(r => r.Event));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
