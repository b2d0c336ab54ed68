/*
 * Resolves a method name on a type to a compiled delegate, cached per type and name, so reflection
 * is not repeated on later calls. A missing method is cached as null too.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Animation;

/// <summary>Parameterless instance methods of component types, found by name once per type and compiled to calls.</summary>
internal static class EventMethods
{
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Cache = new();

    public static Action<Component>? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        MethodInfo? method = null;
        // Walks up one class at a time because reflection on a derived type omits private base
        // methods; the most derived match wins.
        for (var t = key.Item1; t != null && method == null; t = t.BaseType)
            method = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method == null) return null;
        var p = Expression.Parameter(typeof(Component), "c");
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, key.Item1), method), p).Compile();
    });
}
