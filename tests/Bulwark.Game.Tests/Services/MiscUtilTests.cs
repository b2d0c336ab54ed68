/*
 * Checks the list helpers of MiscUtil: shuffling, random choice and the search for the closest
 * component. The random tests look at which results can occur, not at a particular sequence. The
 * search tests use Place to lay out components in a bare engine, then compare by reference, so the
 * position of each entry in the list matters.
 */
using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Game.Tests.Services;

public class MiscUtilTests
{
    /// <summary>
    /// Marker is the type searched for; SpecialMarker derives from it and must be accepted, while
    /// Other is unrelated and must not be.
    /// </summary>
    public class Marker : Component;

    public sealed class SpecialMarker : Marker;

    public sealed class Other : Component;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void ShuffleList_OnlyPermutes(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        MiscUtil.ShuffleList(list);
        Assert.Equal(Enumerable.Range(0, count), list.Order());
        // With no or one element there is only one order, so the list itself must be unchanged.
        if (count <= 1) Assert.Equal(Enumerable.Range(0, count), list);
    }

    [Fact]
    public void ShuffleList_ReachesEveryOrder()
    {
        var seen = new HashSet<string>();
        // Three letters have six orders. The loop ends as soon as all are seen, and 600 tries
        // leave ample room for a fair shuffle to reach them.
        for (int i = 0; i < 600 && seen.Count < 6; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            MiscUtil.ShuffleList(list);
            seen.Add(new string(list.ToArray()));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void ChooseRandomly_PicksAnyElement_AndRefusesAnEmptyArray()
    {
        // A fixed seed makes the 200 picks the same on each run, so the test cannot fail by
        // chance.
        var random = new RandomSource(4);
        Assert.Equal("only", MiscUtil.ChooseRandomly(["only"], random));
        var picked = Enumerable.Range(0, 200).Select(_ => MiscUtil.ChooseRandomly([1, 2, 3], random)).ToHashSet();
        Assert.Equal([1, 2, 3], picked.Order());
        Assert.Throws<ArgumentException>(() => MiscUtil.ChooseRandomly(Array.Empty<int>(), random));
    }

    /// <summary>
    /// Creates one object per entry and returns the components in the same order, so that tests can
    /// refer to them by index. ToList creates them at once, and the nullable element type lets a
    /// test insert a null.
    /// </summary>
    static List<Component?> Place(Engine engine, params (Vector3 At, Func<SceneObject, Component> Make)[] entries)
        => entries.Select(e =>
        {
            var o = engine.Objects.Create("o");
            o.Transform.Position = e.At;
            return (Component?)e.Make(o);
        }).ToList();

    [Fact]
    public void GetClosest_CountsHeight_AndOfEqualDistancesTakesTheLast()
    {
        using var engine = new Engine();
        var list = Place(engine,
            (new Vector3(0, 0, 3), o => o.AddComponent<Marker>()),
            (new Vector3(0, 2, 0), o => o.AddComponent<Marker>()),
            (new Vector3(0, -2, 0), o => o.AddComponent<Marker>()),
            (new Vector3(1, 0, 0.5f), o => o.AddComponent<Marker>()));

        // The last one is 1.1 away on the ground but the second and third are 2 away in height.
        Assert.Same(list[3], MiscUtil.GetClosest<Marker>(list, Vector3.Zero));
        // Without the fourth entry the distances are 3, 2 and 2, and the later of the two equal
        // ones wins. An empty list gives null.
        Assert.Same(list[2], MiscUtil.GetClosest<Marker>(list.Take(3).ToList(), Vector3.Zero));
        Assert.Null(MiscUtil.GetClosest<Marker>([], Vector3.Zero));
    }

    [Fact]
    public void GetClosest_PassesOverAbsentAndRemovedEntries_AndAcceptsDerivedTypes()
    {
        using var engine = new Engine();
        var list = Place(engine,
            (new Vector3(0, 0, 1), o => o.AddComponent<Marker>()),
            (new Vector3(0, 0, 5), o => o.AddComponent<SpecialMarker>()));
        // The removed component stays in the list as a reference. With the null put in front, the
        // list is null, removed, SpecialMarker, so the live one is at index 2 although the removed
        // one was nearer.
        engine.Objects.DestroyImmediate(list[0]!.SceneObject);
        list.Insert(0, null);

        Assert.Same(list[2], MiscUtil.GetClosest<Marker>(list, Vector3.Zero));
    }

    [Fact]
    public void GetClosest_OfAnotherType_IsAnInvalidCast()
    {
        using var engine = new Engine();
        var list = Place(engine,
            (new Vector3(0, 0, 1), o => o.AddComponent<Other>()),
            (new Vector3(0, 0, 5), o => o.AddComponent<Marker>()));
        // The wrong type is not passed over as a null is, even with a valid Marker in the list;
        // the message names the offending type.
        var error = Assert.Throws<InvalidCastException>(() => MiscUtil.GetClosest<Marker>(list, Vector3.Zero));
        Assert.Contains("Other", error.Message);
    }
}
