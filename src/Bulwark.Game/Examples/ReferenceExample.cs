using System.Globalization;
using System.Numerics;
using Bulwark.Game.Services;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Examples;

/// <summary>
/// Shows the reference registry on start: it takes an id, joins the player group, logs its memberships and the group's
/// size, leaves and joins again, then asks every member of the group, and every member within 3 units of the origin,
/// to do something. It stays in the group when it goes.
/// </summary>
public sealed class ReferenceExample : Component
{
    /// <summary>The id the registry issued to this component.</summary>
    public string? uniqueID;

    protected override void OnStart()
    {
        var registry = ReferenceList.instance;
        if (!IsLive(registry))
            throw new InvalidOperationException("the reference example needs the scene's reference registry (a ReferenceList), and there is none");
        var id = registry!.InitiateComponent();
        uniqueID = id;
        registry.AddReference(Group.PLAYER, id, this);
        foreach (var group in registry.GetMembershipList(id) ?? [])
            Log("The component with ID: " + id + " is a member of: " + group);
        LogMemberCount(registry);
        registry.RemoveReference(Group.PLAYER, id, this);
        LogMemberCount(registry);
        registry.AddReference(Group.PLAYER, id, this);
        foreach (var member in registry.GetList<ReferenceExample>(Group.PLAYER) ?? []) member.DoSomething();
        foreach (var member in registry.GetListInSphere<ReferenceExample>(Group.PLAYER, Vector3.Zero, 3f) ?? []) member.DoSomething();
    }

    void LogMemberCount(ReferenceList registry)
    {
        int members = registry.GetList<Component>(Group.PLAYER)?.Count ?? 0;
        Log(Group.PLAYER + " has " + members.ToString(CultureInfo.InvariantCulture) + " members");
    }

    /// <summary>Logs "I can do that".</summary>
    public void DoSomething() => Log("I can do that");
}
