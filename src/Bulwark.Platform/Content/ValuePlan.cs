using System.Collections;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Content;

/// <summary>
/// A checked value of a content file, ready to be made: a constant, a fresh list, array or plain object, or a
/// reference that is looked up when the objects exist. Every check was made when the file was read, so making a value
/// cannot fail.
/// </summary>
internal sealed class ValuePlan
{
    enum PlanKind
    {
        Constant,
        Array,
        List,
        Plain,
        Path,
        Template,
        Asset,
    }

    readonly PlanKind kind;
    readonly object? constant;
    readonly Type type = typeof(object);
    readonly ValuePlan[] items = [];
    readonly MemberValue[] members = [];
    readonly string name = "";
    readonly string[] segments = [];

    ValuePlan(PlanKind kind, object? constant = null)
    {
        this.kind = kind;
        this.constant = constant;
    }

    ValuePlan(PlanKind kind, Type type, string name = "", string[]? segments = null, ValuePlan[]? items = null, MemberValue[]? members = null)
    {
        this.kind = kind;
        this.type = type;
        this.name = name;
        this.segments = segments ?? [];
        this.items = items ?? [];
        this.members = members ?? [];
    }

    public static readonly ValuePlan Null = new(PlanKind.Constant);

    public static ValuePlan Constant(object? value) => new(PlanKind.Constant, value);

    /// <summary>The value of a constant plan; null for every other kind.</summary>
    public object? ConstantValue => kind == PlanKind.Constant ? constant : null;

    /// <summary>A fresh array of <paramref name="element"/> per use, so that copies never share it.</summary>
    public static ValuePlan Array(Type element, ValuePlan[] items) => new(PlanKind.Array, element, items: items);

    /// <summary>A fresh list of type <paramref name="listType"/> per use.</summary>
    public static ValuePlan List(Type listType, ValuePlan[] items) => new(PlanKind.List, listType, items: items);

    /// <summary>A fresh instance of a plain data type with some members set.</summary>
    public static ValuePlan Plain(Type type, MemberValue[] members) => new(PlanKind.Plain, type, members: members);

    /// <summary>The object at a path of the file's scope, its transform, or its first component of <paramref name="want"/>.</summary>
    public static ValuePlan Path(string path, string[] segments, Type want) => new(PlanKind.Path, want, path, segments);

    /// <summary>A template's root object, its transform, or its first component of <paramref name="want"/>.</summary>
    public static ValuePlan Template(string name, Type want) => new(PlanKind.Template, want, name);

    /// <summary>The shared asset of that name.</summary>
    public static ValuePlan Asset(string name) => new(PlanKind.Asset, typeof(object), name);

    public object? Build(ContentBuilder builder, BuildScope? scope)
    {
        switch (kind)
        {
            case PlanKind.Constant:
                return constant;
            case PlanKind.Array:
            {
                var array = System.Array.CreateInstance(type, items.Length);
                for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Build(builder, scope), i);
                return array;
            }
            case PlanKind.List:
            {
                var list = (IList)Activator.CreateInstance(type, items.Length)!;
                foreach (var item in items) list.Add(item.Build(builder, scope));
                return list;
            }
            case PlanKind.Plain:
            {
                var instance = Activator.CreateInstance(type)!;
                foreach (var m in members) m.Setter.Set(instance, m.Plan.Build(builder, scope));
                return instance;
            }
            case PlanKind.Path:
                return Select(scope!.Resolve(name, segments), type);
            case PlanKind.Template:
                return Select(builder.Template(name), type);
            default:
                return builder.Asset(name);
        }
    }

    static object Select(SceneObject obj, Type want)
    {
        if (want == typeof(SceneObject)) return obj;
        if (want == typeof(Transform)) return obj.Transform;
        return obj.GetComponent(want) ?? throw new InvalidOperationException($"'{obj.Path}' was checked to have a {want.Name} but has none");
    }
}
