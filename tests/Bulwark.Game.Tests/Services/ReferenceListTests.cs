/*
 * Tests ReferenceList, a registry that keeps two records: the members listed in each group, and
 * the groups joined under each id. AddReference and RemoveReference change both records, while
 * CleanUp goes by the groups recorded for the id. Registry builds a world with one registry and
 * resets the static id counter first. Unknown groups and ids are reported in the log instead of
 * being thrown, so many tests compare the logged errors. The last test covers GroupDirector, a
 * separate ordered list without repeats.
 */
using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Storage;

namespace Bulwark.Game.Tests.Services;

/// <summary>A component that stands somewhere in a registry test.</summary>
public sealed class Member : Component
{
}

[Collection(GameCollection.Name)]
public class ReferenceListTests
{
    /// <summary>A scene with a registry and members placed at the given points; ids count from 1.</summary>
    static GameWorld Registry(out ReferenceList registry, out Member[] members, params Vector3[] at)
    {
        // The counter is static and outlives each world, so without this reset the first id would
        // depend on the tests that ran before.
        ReferenceList.counter = 0;
        var w = Bodies.World();
        ReferenceList? r = null;
        var made = new List<Member>();
        w.Scene("Scene", e =>
        {
            r = GameWorld.Add<ReferenceList>(e, "References");
            // The callback captures the loop variable itself, not its value. This works because
            // Add runs the callback before i moves on; run after the loop, it would read past the
            // end of at.
            for (int i = 0; i < at.Length; i++) made.Add(GameWorld.Add<Member>(e, $"Member{i}", m => m.Position = at[i]));
        });
        w.Start();
        w.Steps();
        registry = r!;
        members = made.ToArray();
        return w;
    }

    static List<string> Errors(GameWorld w) => w.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Fact]
    public void Ids_HaveSixDigitsAtLeast_AndKeepCountingAcrossASceneReload()
    {
        using var w = Registry(out var registry, out _);
        var ids = Enumerable.Range(0, 10).Select(_ => registry.InitiateComponent()).ToList();
        // The counter is raised before it is formatted, so 0 gives 000001.
        Assert.Equal("000001", ids[0]);
        Assert.Equal("000010", ids[9]);
        // An issued id has an empty list of groups from the start, whereas an id never issued
        // gives null.
        Assert.Empty(registry.GetMembershipList("000010")!);

        // Reloading replaces the registry but not the static counter, so ids handed out before the
        // reload are not issued again: ten were used, and the next is 000011.
        w.Engine.Scenes.Reload();
        w.Steps();
        var next = ReferenceList.instance!;
        Assert.NotSame(registry, next);
        Assert.Equal("000011", next.InitiateComponent());

        // Six digits is the least width, not a limit: 999999 + 1 gives the seven digits 1000000.
        ReferenceList.counter = 999_999;
        Assert.Equal("1000000", next.InitiateComponent());
        Assert.Empty(Errors(w));
    }

    [Fact]
    public void ASecondRegistry_SaysSo_AndStaysUnused()
    {
        using var w = Registry(out var registry, out _);
        var second = w.Engine.Objects.Create("More References").AddComponent<ReferenceList>();
        Assert.Same(registry, ReferenceList.instance);
        Assert.Equal(["[REFERENCE LIST] ReferenceList instance already exists"], Errors(w));
        // The duplicate has no list for the group, so it answers null, while the first registry
        // stays the shared instance.
        Assert.Null(second.GetList<Member>(Group.PLAYER));
    }

    [Fact]
    public void AddingTwice_ListsTheMemberTwice_ButRecordsTheGroupOnce_SoOneRemovalLeavesAnEntryCleanUpCannotReach()
    {
        using var w = Registry(out var registry, out var members, Vector3.Zero);
        var id = registry.InitiateComponent();
        registry.AddReference(Group.PLAYER, id, members[0]);
        // After two adds the group lists the member twice, but the id records PLAYER once. One
        // removal takes one entry from each, leaving the member listed and the id without groups.
        registry.AddReference(Group.PLAYER, id, members[0]);
        Assert.Equal(2, registry.GetList<Member>(Group.PLAYER)!.Count);
        Assert.Equal([Group.PLAYER], registry.GetMembershipList(id));

        registry.RemoveReference(Group.PLAYER, id, members[0]);
        Assert.Single(registry.GetList<Member>(Group.PLAYER)!);
        Assert.Empty(registry.GetMembershipList(id)!);

        // CleanUp visits only the groups recorded for the id. None are left, so the remaining
        // entry stays, and no error is logged.
        registry.CleanUp(id, members[0]);
        Assert.Single(registry.GetList<Member>(Group.PLAYER)!);
        Assert.Empty(Errors(w));
    }

    [Fact]
    public void TheMembershipIsTheGroupJoinedLast_AndCleanUpLeavesEveryGroup()
    {
        using var w = Registry(out var registry, out var members, Vector3.Zero);
        var id = registry.InitiateComponent();
        registry.AddReference(Group.NULL, id, members[0]);
        registry.AddReference(Group.PLAYER, id, members[0]);
        // The membership is the last entry of the id's group list, here [NULL, PLAYER], so it
        // gives PLAYER.
        Assert.Equal(Group.PLAYER, registry.GetMembership(id));
        var groups = registry.GetMembershipList(id)!;
        Assert.Equal([Group.NULL, Group.PLAYER], groups);

        registry.CleanUp(id, members[0]);
        // GetMembershipList hands out the registry's own list, so the one fetched earlier empties
        // under its holder. GetList differs in that it returns a new list each time.
        Assert.Empty(groups);
        Assert.Same(groups, registry.GetMembershipList(id));
        // NULL is also the answer for an id without groups, so it does not tell an empty
        // membership from having joined NULL last.
        Assert.Equal(Group.NULL, registry.GetMembership(id));
        Assert.Empty(registry.GetList<Member>(Group.NULL)!);
        Assert.Empty(registry.GetList<Member>(Group.PLAYER)!);
        Assert.Empty(Errors(w));
    }

    [Fact]
    public void TheSphere_CountsItsBoundaryAsInside_AndEveryListIsANewOne()
    {
        // Distances from the origin are 3, about 3.002 (the root of 9.01) and 3 (the root of 1 + 4
        // + 4), so a radius of 3 takes the first and third points.
        using var w = Registry(out var registry, out var members, new Vector3(3f, 0f, 0f), new Vector3(3f, 0.1f, 0f), new Vector3(-1f, 2f, 2f));
        var id = registry.InitiateComponent();
        foreach (var m in members) registry.AddReference(Group.PLAYER, id, m);

        Assert.Equal([members[0], members[2]], registry.GetListInSphere<Member>(Group.PLAYER, Vector3.Zero, 3f));
        var list = registry.GetList<Member>(Group.PLAYER)!;
        Assert.Equal(members, list);
        // Clearing the returned list leaves the registry's own three entries alone.
        list.Clear();
        Assert.Equal(3, registry.GetList<Member>(Group.PLAYER)!.Count);
        // Asking for the wrong component type throws; the members are not filtered by type.
        Assert.Throws<InvalidCastException>(() => registry.GetList<ReferenceList>(Group.PLAYER));
    }

    /// <summary>
    /// Each row pairs a call with the exact text it logs. The sphere query reports the same error
    /// as the plain list, and CleanUp the same as GetMembershipList.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "add", "[REFERENCE LIST] Could not add: Key with group 7 does not exist" },
        { "remove", "[REFERENCE LIST] Could not remove: Key with group 7 does not exist" },
        { "list", "[REFERENCE LIST] Could not return list: Key with group 7 does not exist" },
        { "sphere", "[REFERENCE LIST] Could not return list: Key with group 7 does not exist" },
        { "memberships", "[REFERENCE LIST] Could not return list: Key with uniqueID 123456 does not exist" },
        { "cleanup", "[REFERENCE LIST] Could not return list: Key with uniqueID 123456 does not exist" },
        { "membership", "[REFERENCE LIST] Could not return membership: Key with uniqueID 123456 does not exist" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AGroupWithoutAListOrAnIdNeverIssued_LogsOneError_AndChangesNothing(string call, string error)
    {
        using var w = Registry(out var registry, out var members, Vector3.Zero);
        var id = registry.InitiateComponent();
        registry.AddReference(Group.PLAYER, id, members[0]);
        // C# allows an enum to hold a number with no named value, which gives a group for which
        // the registry has no list.
        const Group unknown = (Group)7;
        switch (call)
        {
            case "add": registry.AddReference(unknown, id, members[0]); break;
            case "remove": registry.RemoveReference(unknown, id, members[0]); break;
            case "list": Assert.Null(registry.GetList<Member>(unknown)); break;
            case "sphere": Assert.Null(registry.GetListInSphere<Member>(unknown, Vector3.Zero, 1f)); break;
            case "memberships": Assert.Null(registry.GetMembershipList("123456")); break;
            case "cleanup": registry.CleanUp("123456", members[0]); break;
            case "membership": Assert.Equal(Group.NULL, registry.GetMembership("123456")); break;
        }
        // The whole error list is compared, so a second message for the same call would fail the
        // test too.
        Assert.Equal([error], Errors(w));
        Assert.Equal([members[0]], registry.GetList<Member>(Group.PLAYER));
        Assert.Equal([Group.PLAYER], registry.GetMembershipList(id));
    }

    [Fact]
    public void AnIdNeverIssued_StillJoinsAndLeavesTheGroupList_WithAnError()
    {
        using var w = Registry(out var registry, out var members, Vector3.Zero);
        // The group list is changed even though the id is unknown, and nothing is rolled back.
        // Adding and removing each log one error, which makes the two counted at the end.
        registry.AddReference(Group.PLAYER, "999999", members[0]);
        Assert.Equal([members[0]], registry.GetList<Member>(Group.PLAYER));
        registry.RemoveReference(Group.PLAYER, "999999", members[0]);
        Assert.Empty(registry.GetList<Member>(Group.PLAYER)!);
        Assert.Equal(2, Errors(w).Count(e => e.Contains("uniqueID 999999 does not exist")));
    }

    [Fact]
    public void AMemberRemovedWhileListed_FailsTheSphereQuery_WithItsName()
    {
        using var w = Registry(out var registry, out var members, Vector3.Zero);
        registry.AddReference(Group.PLAYER, registry.InitiateComponent(), members[0]);
        // Destroying a member does not take it off the registry's lists, so the sphere query still
        // meets it and throws. Whoever destroys a member has to remove its references first.
        w.Engine.Objects.Destroy(members[0].SceneObject);
        w.Steps();
        var e = Assert.Throws<InvalidOperationException>(() => registry.GetListInSphere<Member>(Group.PLAYER, Vector3.Zero, 1f));
        Assert.Contains("Member0", e.Message);
    }

    [Fact]
    public void TheGroupDirector_KeepsEachMemberOnce_MovingARepeatedOneToTheEnd()
    {
        using var w = Registry(out _, out var members, Vector3.Zero);
        var director = members[0].SceneObject.AddComponent<GroupDirector<string>>();
        director.Add("a");
        director.Add("b");
        director.Add("c");
        // Adding "a" again moves it instead of repeating it: a, b, c becomes b, c, a.
        director.Add("a");
        Assert.Equal(["b", "c", "a"], director.group);
        director.Remove("c");
        // Removing something that is not in the group changes nothing.
        director.Remove("z");
        Assert.Equal(["b", "a"], director.group);
        director.CleanGroup();
        Assert.Empty(director.group);
    }
}
