using Bulwark.Platform.Content;

namespace Bulwark.Game.Tests.Content;

/// <summary>Numbers that would hang or break a level when it plays are refused when the game starts.</summary>
public sealed class ValueRangeTests : IDisposable
{
    readonly string dir = Path.Combine(Directory.CreateTempSubdirectory("bulwark-ranges-").FullName, "content");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);

    IReadOnlyList<ContentProblem> Check(string type, string field, long value, string? json = null)
    {
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "project.json"), """{ "layers": { "Default": 0 }, "tags": ["Untagged"], "fixedStep": 0.02 }""");
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["Main"] }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Main.json"),
            $$"""{ "objects": [ { "name": "Thing", "components": [ { "type": "{{type}}", "fields": { "{{field}}": {{json ?? value.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } } ] } ] }""");
        return ContentChecker.CheckAll(dir, GameScenes.ContentAssemblies);
    }

    // A stage bar has a piece for each level of a stage: a billion levels would build a billion pieces when the win
    // panel shows. A zone of no levels divides by zero; a swing or a UI motion of negative time is refused by its tween
    // when it starts; a negative speed cap or range fails every physics step; a billion pooled copies run out of memory.
    [Theory]
    [InlineData("LevelUI", "levelsPerStage", 1_000_000_000, "from 1 to 100")]
    [InlineData("LevelUI", "levelsPerStage", 0, "from 1 to 100")]
    [InlineData("LevelStars", "levelsPerStage", 101, "from 1 to 100")]
    [InlineData("UIStageProgressBar", "barCount", 1_000_000_000, "from 0 to 100")]
    [InlineData("UIStageProgressBar", "barCount", -1, "from 0 to 100")]
    [InlineData("ZoningManager", "levelsPerPalette", 1_000_000_000, "from 0 to 100")]
    [InlineData("SimpleZoningManager", "levelsPerMaterial", 0, "at least 1")]
    [InlineData("AnimateObstacleHammer", "time", -1, "from 0 to 3600")]
    [InlineData("AnimateObstacleSpike", "animationTime", -1, "from 0 to 3600")]
    [InlineData("EnemyBehaviour", "maxSpeed", -1, "at least 0")]
    [InlineData("EnemyBehaviour", "range", -1, "at least 0")]
    [InlineData("PushColliderBehaviour", "enlargeMultiplier", 1_000_000_000, "from 0 to 100")]
    [InlineData("PoolingExample", "count", 1_000_000_000, "from 0 to 10000")]
    [InlineData("UIScaleFromTo", "time", -1, "from 0 to 3600")]
    [InlineData("UIFadeOut", "time", -1, "from 0 to 3600")]
    [InlineData("WavingText", "period", -1, "from 0 to 3600")]
    [InlineData("HitFeedback", "sinkTime", -1, "from 0 to 3600")]
    public void ANumberThatBreaksALevel_IsRefusedWithItsRange(string type, string field, long value, string range)
    {
        var problem = Assert.Single(Check(type, field, value));
        Assert.Equal($"'{field}' of {type} is {range}; {value} would break the level", problem.Message);
        Assert.Equal("content/scenes/Main.json", problem.File);
    }

    [Fact]
    public void APoolPreparedAtTheStart_HasACap()
    {
        var problems = Check("ObjectPool", "startupPools", 0, """[ { "size": 1000000000 } ]""");
        Assert.Equal("'size' of StartupPool is from 0 to 10000; 1000000000 would break the level", Assert.Single(problems).Message);
    }

    [Theory]
    [InlineData("LevelUI", "levelsPerStage", 100)]
    [InlineData("UIStageProgressBar", "barCount", 0)]
    [InlineData("ZoningManager", "levelsPerPalette", 0)]
    [InlineData("SimpleZoningManager", "levelsPerMaterial", 1_000_000_000)]
    [InlineData("EnemyBehaviour", "range", 0)]
    [InlineData("AnimateObstacleHammer", "time", 0)]
    public void TheEndsOfARange_AreAllowed(string type, string field, long value) => Assert.Empty(Check(type, field, value));
}
