using System.Globalization;
using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// The scene's directory of components sorted into groups, so that a component can find every member of a group, or
/// every member within a radius of a point, without searching the scene. A component asks for an id
/// (<see cref="InitiateComponent"/>), joins groups under it (<see cref="AddReference"/>) and can later leave them all at
/// once (<see cref="CleanUp"/>). The registry only refers to its members; it owns none of them.
/// </summary>
/// <remarks>
/// One registry serves a scene: the first live one takes <see cref="instance"/>, a second one made while it lives says
/// so in the log and stays unused. Ids count on across scene loads for the whole run, since <see cref="counter"/>
/// belongs to the class. Members join on start and leave before they are destroyed: a removed member still listed
/// makes <see cref="GetListInSphere{T}"/> fail.
/// </remarks>
public sealed class ReferenceList : Component
{
    /// <summary>The scene's registry.</summary>
    [ThreadStatic]
    public static ReferenceList? instance;

    /// <summary>Ids issued so far in this run of the game.</summary>
    [ThreadStatic]
    public static int counter;

    /// <summary>The members of each group, in the order they joined; a component may stand in a list more than once.</summary>
    readonly Dictionary<Group, List<Component>> references = [];

    /// <summary>The groups of each id, in the order they were joined, each at most once.</summary>
    readonly Dictionary<string, List<Group>> memberships = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        if (IsLive(instance) && !ReferenceEquals(instance, this))
        {
            Engine.Log.Error("[REFERENCE LIST] ReferenceList instance already exists");
            return;
        }
        instance = this;
        foreach (var group in Enum.GetValues<Group>().Order()) references.TryAdd(group, []);
    }

    /// <summary>A new id: the count of ids issued so far, with at least six digits ("000001").</summary>
    public string InitiateComponent()
    {
        counter++;
        var id = counter.ToString("D6", CultureInfo.InvariantCulture);
        memberships[id] = [];
        return id;
    }

    /// <summary>Lists <paramref name="component"/> in <paramref name="group"/> (again, if it is there already) and records the group for the id.</summary>
    public void AddReference(Group group, string uniqueID, Component component)
    {
        if (!references.TryGetValue(group, out var members))
        {
            Engine.Log.Error("[REFERENCE LIST] Could not add: Key with group " + group + " does not exist");
            return;
        }
        members.Add(component);
        if (Memberships(uniqueID) is { } groups)
        {
            if (!groups.Contains(group)) groups.Add(group);
        }
        // The member stays listed: only the id's record of its groups is missing.
        else Engine.Log.Error("[REFERENCE LIST] Could not record the membership: Key with uniqueID " + uniqueID + " does not exist");
    }

    /// <summary>Takes the first listing of <paramref name="component"/> out of <paramref name="group"/> and the group out of the id's memberships.</summary>
    public void RemoveReference(Group group, string uniqueID, Component component)
    {
        if (!references.TryGetValue(group, out var members))
        {
            Engine.Log.Error("[REFERENCE LIST] Could not remove: Key with group " + group + " does not exist");
            return;
        }
        members.Remove(component);
        if (Memberships(uniqueID) is { } groups) groups.Remove(group);
        else Engine.Log.Error("[REFERENCE LIST] Could not remove the membership: Key with uniqueID " + uniqueID + " does not exist");
    }

    /// <summary>Takes <paramref name="component"/> out of every group the id belongs to; the id stays issued, with no groups.</summary>
    public void CleanUp(string uniqueID, Component component)
    {
        var groups = GetMembershipList(uniqueID);
        if (groups == null) return;
        // Each removal takes its group out of the very list being walked.
        foreach (var group in groups.ToArray()) RemoveReference(group, uniqueID, component);
    }

    /// <summary>A new list of the members of <paramref name="group"/>, in order, or null (with an error) for a group without a list.</summary>
    /// <exception cref="InvalidCastException">A member is not a <typeparamref name="T"/>.</exception>
    public List<T>? GetList<T>(Group group)
    {
        if (!references.TryGetValue(group, out var members))
        {
            Engine.Log.Error("[REFERENCE LIST] Could not return list: Key with group " + group + " does not exist");
            return null;
        }
        var list = new List<T>(members.Count);
        foreach (var member in members) list.Add((T)(object)member);
        return list;
    }

    /// <summary>
    /// A new list of the members of <paramref name="group"/> whose object stands within <paramref name="radius"/> of
    /// <paramref name="center"/> (the boundary counts as inside), in order; null (with an error) for a group without a list.
    /// </summary>
    /// <exception cref="InvalidOperationException">A member was removed while still listed.</exception>
    /// <exception cref="InvalidCastException">A member within the radius is not a <typeparamref name="T"/>.</exception>
    public List<T>? GetListInSphere<T>(Group group, Vector3 center, float radius)
    {
        if (!references.TryGetValue(group, out var members))
        {
            Engine.Log.Error("[REFERENCE LIST] Could not return list: Key with group " + group + " does not exist");
            return null;
        }
        float r2 = radius * radius;
        var list = new List<T>();
        foreach (var member in members)
        {
            if (!IsLive(member))
                throw new InvalidOperationException($"[REFERENCE LIST] {member} was removed while still a member of {group}: leave the groups before the component goes");
            var p = member.Transform.Position;
            float dx = center.X - p.X, dy = center.Y - p.Y, dz = center.Z - p.Z;
            if (dx * dx + dy * dy + dz * dz <= r2) list.Add((T)(object)member);
        }
        return list;
    }

    /// <summary>The id's own list of groups (not a copy), or null (with an error) for an id never issued.</summary>
    public List<Group>? GetMembershipList(string uniqueID)
    {
        var groups = Memberships(uniqueID);
        if (groups == null) Engine.Log.Error("[REFERENCE LIST] Could not return list: Key with uniqueID " + uniqueID + " does not exist");
        return groups;
    }

    /// <summary>
    /// The group the id joined last and has not left since; <see cref="Group.NULL"/> for an id in no group, and
    /// <see cref="Group.NULL"/> with an error for an id never issued.
    /// </summary>
    public Group GetMembership(string uniqueID)
    {
        var groups = Memberships(uniqueID);
        if (groups == null)
        {
            Engine.Log.Error("[REFERENCE LIST] Could not return membership: Key with uniqueID " + uniqueID + " does not exist");
            return Group.NULL;
        }
        return groups.Count > 0 ? groups[^1] : Group.NULL;
    }

    List<Group>? Memberships(string? uniqueID)
        => uniqueID != null && memberships.TryGetValue(uniqueID, out var groups) ? groups : null;
}
