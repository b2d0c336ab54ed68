using Bulwark.Platform.Scenes;

namespace Bulwark.Game.Services;

/// <summary>
/// A component that keeps an ordered list of members of one type, each at most once: adding a member already there
/// moves it to the end.
/// </summary>
public class GroupDirector<T> : Component
{
    /// <summary>The members, in order.</summary>
    public List<T> group = [];

    /// <summary>Appends <paramref name="element"/>, or moves it to the end when it is already a member.</summary>
    public virtual void Add(T element)
    {
        group.Remove(element);
        group.Add(element);
    }

    /// <summary>Takes <paramref name="element"/> out (nothing when it is not a member).</summary>
    public virtual void Remove(T element) => group.Remove(element);

    /// <summary>Empties the list.</summary>
    public virtual void CleanGroup() => group.Clear();
}
