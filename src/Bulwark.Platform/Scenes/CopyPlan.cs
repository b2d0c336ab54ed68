using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// An object tree compiled for copying: its objects in order with their parents, their live components, a table from
/// each member of the tree to its place, and for each component type only the fields that can hold something a copy
/// must point elsewhere or must not share (an object, transform or component, an array, a list), read through
/// compiled accessors. A copy made from the plan builds no tables and asks reflection nothing. The plan holds the
/// tree's shape, not its values: every copy clones the objects' current poses and the components' current fields. A
/// template keeps its plan; before each copy the plan is checked against the tree (the same objects, children and
/// components, in order), and made again when the tree changed. A template's plan also holds what its components
/// prepared once for all copies (a rig's parts at their bones, an animator's controller bound to the rig; see
/// <see cref="Component.PrepareCopies"/>), so a copy comes to life without finding or binding them itself.
/// </summary>
internal sealed class CopyPlan
{
    static readonly ConditionalWeakTable<SceneObject, CopyPlan> Plans = [];
    static readonly ConcurrentDictionary<Type, FieldPlan[]> FieldPlans = new();

    readonly SceneObject[] nodes;
    readonly int[] parentOf;
    readonly Component[] components;
    readonly int[] nodeOf;
    readonly Dictionary<SceneObject, int> nodeIndex = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Component, int> componentIndex = new(ReferenceEqualityComparer.Instance);
    readonly CopyPreparation?[] preparations;

    CopyPlan(SceneObject root, bool prepare)
    {
        var nodeList = new List<SceneObject>();
        var parents = new List<int>();
        var componentList = new List<Component>();
        var owners = new List<int>();
        void Walk(SceneObject obj, int parent)
        {
            int me = nodeList.Count;
            nodeIndex[obj] = me;
            nodeList.Add(obj);
            parents.Add(parent);
            var list = obj.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].IsAlive) continue;
                componentIndex[list[i]] = componentList.Count;
                componentList.Add(list[i]);
                owners.Add(me);
            }
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, me);
        }
        Walk(root, -1);
        nodes = [.. nodeList];
        parentOf = [.. parents];
        components = [.. componentList];
        nodeOf = [.. owners];
        // Only a kept plan pays for preparing: a one-off copy would do the work twice.
        preparations = new CopyPreparation?[components.Length];
        if (prepare)
            for (int i = 0; i < components.Length; i++) preparations[i] = components[i].PrepareCopies(this);
    }

    /// <summary>The place of <paramref name="transform"/>'s object in the plan's order of objects, or -1 outside the tree.</summary>
    public int IndexOf(Transform transform) => nodeIndex.TryGetValue(transform.SceneObject, out int i) ? i : -1;

    /// <summary>The plan of <paramref name="original"/>: a template's kept one while its tree is unchanged, else a new one.</summary>
    public static CopyPlan For(SceneObject original)
    {
        if (!original.IsTemplate) return new CopyPlan(original, prepare: false);
        if (Plans.TryGetValue(original, out var plan) && plan.Matches(original)) return plan;
        plan = new CopyPlan(original, prepare: true);
        Plans.AddOrUpdate(original, plan);
        return plan;
    }

    /// <summary>True while the tree has exactly the objects, children and live components it had when planned.</summary>
    bool Matches(SceneObject root)
    {
        int n = 0, c = 0;
        bool Walk(SceneObject obj, int parent)
        {
            if (n >= nodes.Length || !ReferenceEquals(nodes[n], obj) || parentOf[n] != parent) return false;
            int me = n++;
            var list = obj.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (!list[i].IsAlive) continue;
                if (c >= components.Length || !ReferenceEquals(components[c], list[i])) return false;
                c++;
            }
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (!Walk(children[i].SceneObject, me)) return false;
            return true;
        }
        return Walk(root, -1) && n == nodes.Length && c == components.Length;
    }

    /// <summary>
    /// A deep copy of the planned tree (see <see cref="ObjectCopier"/>): the objects, their names, tags, layers, active
    /// flags and local poses, each component cloned with its fields, references inside the tree pointed at the copies.
    /// </summary>
    public SceneObject Copy(Engine engine)
    {
        var objects = new SceneObject[nodes.Length];
        var copies = new Component[components.Length];
        int next = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            var source = nodes[i];
            var copy = new SceneObject(engine, source.Name, isTemplate: false)
            {
                Tag = source.Tag,
                Layer = source.Layer,
            };
            if (!source.ActiveSelf) copy.SetActive(false);
            objects[i] = copy;
            if (parentOf[i] >= 0) copy.Transform.SetParent(objects[parentOf[i]].Transform, worldPositionStays: false);
            var from = source.Transform;
            copy.Transform.LocalPosition = from.LocalPosition;
            copy.Transform.LocalRotation = from.LocalRotation;
            copy.Transform.LocalScale = from.LocalScale;
            for (; next < components.Length && nodeOf[next] == i; next++)
            {
                var c = components[next];
                var cc = c.CloneShallow();
                cc.ResetForCopy();
                cc.Enabled = c.Enabled;
                copy.AddComponent(cc);
                copies[next] = cc;
            }
        }
        for (int i = 0; i < copies.Length; i++)
            foreach (var field in FieldsOf(copies[i].GetType()))
            {
                var value = field.Get(copies[i]);
                var mapped = Map(value, objects, copies);
                if (!ReferenceEquals(mapped, value)) field.Set(copies[i], mapped);
            }
        for (int i = 0; i < copies.Length; i++)
        {
            copies[i].OnCopied(components[i]);
            preparations[i]?.Apply(copies[i], objects);
        }
        return objects[0];
    }

    object? Map(object? value, SceneObject[] objects, Component[] copies)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject o: return nodeIndex.TryGetValue(o, out var io) ? objects[io] : o;
            case Transform t: return nodeIndex.TryGetValue(t.SceneObject, out var it) ? objects[it].Transform : t;
            case Component c: return componentIndex.TryGetValue(c, out var ic) ? copies[ic] : c;
            case Array a:
            {
                var copy = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Map(copy.GetValue(i), objects, copies), i);
                return copy;
            }
            case IList list when ListShape.Of(value.GetType()) is { } shape:
            {
                var copy = shape.Make(list.Count);
                if (shape.ValueElements)
                    foreach (var item in list) copy.Add(item);
                else
                    foreach (var item in list) copy.Add(Map(item, objects, copies));
                return copy;
            }
            default: return value;
        }
    }

    static FieldPlan[] FieldsOf(Type type) => FieldPlans.GetOrAdd(type, t =>
    {
        var list = new List<FieldPlan>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsInitOnly ? NeedsCopy(f.FieldType) : MayNeedCopy(f.FieldType))
                    list.Add(new FieldPlan(f));
        return [.. list];
    });

    /// <summary>Types whose values a copy remaps or copies.</summary>
    static bool NeedsCopy(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
        || t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>Field types that may hold such a value: those types, and the general ones (object, interfaces) that can.</summary>
    static bool MayNeedCopy(Type t) => NeedsCopy(t) || t == typeof(object) || t == typeof(Array) || t.IsInterface;

    /// <summary>One field's compiled reader and writer.</summary>
    sealed class FieldPlan
    {
        readonly FieldInfo field;
        readonly Func<object, object?> get;
        readonly Action<object, object?>? set;

        public FieldPlan(FieldInfo field)
        {
            this.field = field;
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(object), "value");
            var access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
            get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
            if (!field.IsInitOnly)
                set = Expression.Lambda<Action<object, object?>>(Expression.Assign(access, Expression.Convert(value, field.FieldType)), target, value).Compile();
        }

        public object? Get(object target) => get(target);

        public void Set(object target, object? value)
        {
            if (set != null) set(target, value);
            else field.SetValue(target, value);
        }
    }

    /// <summary>How to make an empty list of one constructed <c>List&lt;T&gt;</c> type, and whether its items need mapping.</summary>
    sealed class ListShape(Func<int, IList> make, bool valueElements)
    {
        static readonly ConcurrentDictionary<Type, ListShape?> Shapes = new();

        public Func<int, IList> Make { get; } = make;

        public bool ValueElements { get; } = valueElements;

        public static ListShape? Of(Type type) => Shapes.GetOrAdd(type, static t =>
        {
            if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return null;
            var count = Expression.Parameter(typeof(int), "count");
            var constructor = t.GetConstructor([typeof(int)])!;
            var make = Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(constructor, count), typeof(IList)), count).Compile();
            return new ListShape(make, t.GetGenericArguments()[0].IsValueType);
        });
    }
}
