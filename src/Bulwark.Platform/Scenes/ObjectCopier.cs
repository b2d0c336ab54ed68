using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// Deep copies of scene objects: the tree, names, tags, layers, active flags, local poses and every component with all
/// its field values. References to objects, transforms or components inside the copied tree are pointed at their
/// copies; arrays and lists are copied so that copies never share them; other references (assets, materials, outside
/// objects) are shared.
/// </summary>
internal static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Engine engine)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var root = CopyTree(original, null, engine, objects, components);
        var remap = new Remapper(objects, components);
        foreach (var (source, copy) in components)
            foreach (var field in FieldsOf(copy.GetType()))
            {
                var value = field.GetValue(copy);
                var mapped = remap.Map(value, field.FieldType);
                if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
            }
        foreach (var (source, copy) in components) copy.OnCopied(source);
        return root;
    }

    static SceneObject CopyTree(SceneObject source, SceneObject? parent, Engine engine,
        Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(engine, source.Name, isTemplate: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        objects[source] = copy;
        if (parent != null) copy.Transform.SetParent(parent.Transform, worldPositionStays: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (!c.IsAlive) continue;
            var cc = c.CloneShallow();
            cc.ResetForCopy();
            cc.Enabled = c.Enabled;
            copy.AddComponent(cc);
            components[c] = cc;
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.SceneObject, copy, engine, objects, components);
        return copy;
    }

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || NeedsCopy(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    });

    static bool NeedsCopy(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    sealed class Remapper(Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        public object? Map(object? value, Type declared)
        {
            switch (value)
            {
                case null: return null;
                case SceneObject o: return objects.TryGetValue(o, out var mo) ? mo : o;
                case Transform t: return objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
                case Component c: return components.TryGetValue(c, out var mc) ? mc : c;
                case Array a:
                {
                    var copy = (Array)a.Clone();
                    var element = a.GetType().GetElementType()!;
                    if (!element.IsValueType)
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Map(copy.GetValue(i), element), i);
                    return copy;
                }
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var type = value.GetType();
                    var element = type.GetGenericArguments()[0];
                    var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                    foreach (var item in list) copy.Add(element.IsValueType ? item : Map(item, element));
                    return copy;
                }
                default: return value;
            }
        }
    }
}
