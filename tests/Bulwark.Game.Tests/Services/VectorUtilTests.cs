/*
 * Checks VectorUtil's plane projections, ground distances and random points, and where the random
 * helpers get their numbers. The first class passes its own seeded RandomSource, so a run repeats
 * exactly and needs no game world. The second omits that argument, which sends the helpers to the
 * attached engine's shared source; it therefore depends on the game's statics and runs inside the
 * game collection.
 */
using System.Numerics;
using Bulwark.Game.Flow;
using Bulwark.Game.Services;
using Bulwark.Platform.Timing;

namespace Bulwark.Game.Tests.Services;

public class VectorUtilTests
{
    [Fact]
    public void Projections_DropOneAxis_AndCombineTakesTheSecondsHeight()
    {
        var p = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 0, 3), VectorUtil.OnlyXZ(p));
        Assert.Equal(new Vector3(1, 2, 0), VectorUtil.OnlyXY(p));
        Assert.Equal(new Vector3(0, 2, 3), VectorUtil.OnlyYZ(p));
        Assert.Equal(new Vector3(1, 5, 3), VectorUtil.CombineXZAndY(p, new Vector3(4, 5, 6)));
    }

    [Fact]
    public void GroundDistances_IgnoreHeight()
    {
        // The offsets are 3 along X and 4 along Z, so the distance is 5 and its square 25; the
        // height gap of 8 must not count.
        var first = new Vector3(1, 5, 2);
        var second = new Vector3(4, -3, 6);
        Assert.Equal(5f, VectorUtil.DistanceXZ(first, second));
        Assert.Equal(25f, VectorUtil.SquareDistanceXZ(first, second));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void RandomPoints_StayWithinTheRadius_AndOnTheGroundKeepTheCentresHeight(bool onCircle, bool xzPlane)
    {
        var random = new RandomSource(5);
        var centre = new Vector3(10, 3, -4);
        for (int i = 0; i < 500; i++)
        {
            var p = onCircle ? VectorUtil.GetRandomPointOnCircle(centre, 2f, xzPlane, random) : VectorUtil.GetRandomPointInCircle(centre, 2f, xzPlane, random);
            float d = Vector3.Distance(p, centre);
            Assert.True(d <= 2f + 1e-4f, $"{p} is {d} from the centre");
            if (xzPlane) Assert.Equal(centre.Y, p.Y);
            else if (onCircle) Assert.Equal(2f, d, 3);
        }
        Assert.Equal(centre, VectorUtil.GetRandomPointInCircle(centre, 0f, xzPlane, random));
        Assert.Equal(centre, VectorUtil.GetRandomPointOnCircle(centre, 0f, xzPlane, random));
    }

    [Fact]
    public void RandomPoints_InsideTheBall_AreSpreadThroughIt()
    {
        var random = new RandomSource(9);
        int inner = 0;
        const int n = 4000;
        // Half the radius holds 0.5 cubed = 0.125 of the volume, about 500 of the 4000 points, and
        // 400 to 600 pass. A radius drawn evenly from 0 to 1 would put about half of them inside
        // and fail.
        for (int i = 0; i < n; i++)
            if (VectorUtil.GetRandomPointInCircle(Vector3.Zero, 1f, false, random).Length() < 0.5f) inner++;
        // A uniform ball holds an eighth of its points within half its radius.
        Assert.InRange(inner / (float)n, 0.1f, 0.15f);
    }
}

[Collection(GameCollection.Name)]
public class SharedRandomSourceTests
{
    [Fact]
    public void RandomHelpers_DrawOnceFromTheEnginesSharedSource_AndShuffleLeavesItAlone()
    {
        using var w = new GameWorld(seed: 11);
        // The twin has the engine's seed and must be drawn from in the same order, once per random
        // helper. ShuffleList has no matching draw, so a number taken by it, or an extra one by a
        // helper, would shift the comparisons that follow.
        var twin = new RandomSource(11);

        Assert.Equal(twin.InsideUnitSphere + Vector3.One, VectorUtil.GetRandomPointInCircle(Vector3.One, 1f, false));
        Assert.Equal(twin.OnUnitSphere, VectorUtil.GetRandomPointOnCircle(Vector3.Zero, 1f, false));
        int[] things = [10, 20, 30, 40];
        MiscUtil.ShuffleList(new List<int> { 1, 2, 3, 4, 5 });
        Assert.Equal(things[twin.Range(0, 4)], MiscUtil.ChooseRandomly(things));
        Assert.Equal(twin.Value, w.Engine.Random.Value);
    }

    [Fact]
    public void RandomHelpers_WithoutARunningEngine_SayWhatIsMissing()
    {
        // With the statics reset no engine is attached, so even a choice from one element has to
        // fail for want of a source.
        GameWorld.ResetGameStatics();
        var error = Assert.Throws<InvalidOperationException>(() => MiscUtil.ChooseRandomly([1]));
        Assert.Contains("GameContext.Attach", error.Message);
        Assert.Null(GameContext.Engine);
    }
}
