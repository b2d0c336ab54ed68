using System.Reflection;

namespace Bulwark.Game.Tests;

/// <summary>Looks into the game's static events, to check who is still subscribed.</summary>
public static class StaticEvents
{
    /// <summary>True when <paramref name="target"/> has a handler on the static event <paramref name="eventName"/> of <paramref name="type"/>.</summary>
    public static bool Subscribed(Type type, string eventName, object target)
    {
        var field = type.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{type.Name} has no static event {eventName}");
        var handlers = (Delegate?)field.GetValue(null);
        return handlers != null && handlers.GetInvocationList().Any(d => ReferenceEquals(d.Target, target));
    }
}
