using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Tests.Regression;

/// <summary>
/// A run made without a seed (a play recorded in the window stores none) drew from a clock-seeded source, so its replay
/// played out differently; every run now starts from the same seed unless it is given one.
/// </summary>
public class UnseededRunTests
{
    [Fact]
    public void EnginesWithoutASeed_DrawTheSameNumbers_AsSeedZero()
    {
        using var first = new Engine();
        using var second = new Engine();
        using var zero = new Engine(new EngineOptions { Seed = 0 });
        var draws = Enumerable.Range(0, 8).Select(_ => first.Random.Range(0, 1_000_000)).ToList();
        Assert.Equal(draws, Enumerable.Range(0, 8).Select(_ => second.Random.Range(0, 1_000_000)));
        Assert.Equal(draws, Enumerable.Range(0, 8).Select(_ => zero.Random.Range(0, 1_000_000)));
    }
}
