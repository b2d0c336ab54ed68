using Bulwark.Game.Services;

namespace Bulwark.Game.Tests.Regression;

/// <summary>
/// Shuffling drew from a clock-seeded generator, so the same run shuffled differently each time it was played; each
/// engine now has a shuffling generator of its own with a fixed seed.
/// </summary>
[Collection(GameCollection.Name)]
public class ShuffleRepeatsTests
{
    static List<List<int>> ShuffleThrice()
    {
        using var w = new GameWorld(seed: 3);
        var orders = new List<List<int>>();
        for (int i = 0; i < 3; i++)
        {
            var list = Enumerable.Range(0, 12).ToList();
            MiscUtil.ShuffleList(list);
            orders.Add(list);
        }
        return orders;
    }

    [Fact]
    public void ShuffleList_ShufflesTheSameWay_InEveryRunOfTheSameGame()
    {
        var first = ShuffleThrice();
        Assert.Equal(first, ShuffleThrice());
        Assert.NotEqual(first[0], first[1]);
    }
}
