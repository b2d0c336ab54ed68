using System.Reflection;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>
/// The listeners of a button's click, called in the order they were added. A listener is a callback added in code, or
/// a method of a component named in the scene (kept when the button is copied, and pointed at the copy's component
/// when that component was copied along).
/// </summary>
public sealed class ClickEvent
{
    readonly List<Listener> listeners = [];

    /// <summary>A callback, or a parameterless method of a component.</summary>
    sealed record Listener(Action? Callback, Component? Target, string? Method, MethodInfo? Info);

    /// <summary>Number of listeners.</summary>
    public int Count => listeners.Count;

    /// <summary>Adds a callback.</summary>
    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        listeners.Add(new Listener(callback, null, null, null));
    }

    /// <summary>Adds a call of the parameterless method <paramref name="method"/> of <paramref name="target"/>.</summary>
    /// <exception cref="ArgumentException">The component's type has no parameterless method of that name.</exception>
    public void AddListener(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        listeners.Add(new Listener(null, target, method, Find(target.GetType(), method)));
    }

    /// <summary>Calls every listener in order; a method listener whose component was removed is skipped.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            if (l.Callback != null) l.Callback();
            else if (l.Target != null && Component.IsLive(l.Target)) l.Info!.Invoke(l.Target, null);
        }
    }

    internal static MethodInfo Find(Type type, string method)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        throw new ArgumentException($"{type.Name} has no method '{method}' without parameters for a button to call", nameof(method));
    }

    /// <summary>The method listeners, for a copy; callbacks added in code stay with the original.</summary>
    internal ClickEvent CopyFor(Func<Component, Component> map)
    {
        var copy = new ClickEvent();
        foreach (var l in listeners)
            if (l.Target != null) copy.listeners.Add(l with { Target = map(l.Target) });
        return copy;
    }
}
