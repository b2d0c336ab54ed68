using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// An entity of a scene: a transform, a name, a tag, a layer, an active flag and a list of components.
/// A template object is a scene object kept outside every scene, from which copies are made.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    readonly List<Component> components = [];
    bool activeSelf = true;
    int layer;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>Set once the object's removal began: nothing on it or under it comes to life again.</summary>
    internal bool removing;
    internal bool inScene;
    internal bool keptAcrossLoads;

    internal SceneObject(Engine engine, string name, bool isTemplate)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    /// <summary>The engine this object belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name; children are found by it.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag; <see cref="Untagged"/> unless set.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The physics layer, 0–31. Default 0. A change takes effect at the next physics step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is a number from 0 to 31");
            if (layer == value) return;
            layer = value;
            if (inScene) Engine.Physics.ObjectLayerChanged(this);
        }
    }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>True for a template object: it stays outside every scene and its hooks never run.</summary>
    public bool IsTemplate { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active, and it is part of the running scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False once the object has been removed.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True when <paramref name="obj"/> is not null and not removed.</summary>
    public static bool IsLive(SceneObject? obj) => obj is { destroyed: false };

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The parent object, or null.</summary>
    public SceneObject? Parent => Transform.Parent?.SceneObject;

    /// <summary>True when the object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Sets the active flag. Components that become active run on create (the first time) and on enable; those that
    /// stop being active run on disable and lose their timed routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (inScene) Engine.Objects.RefreshActivity(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of the given type, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"'{Name}' has been removed");
        component.Attach(this);
        components.Add(component);
        if (inScene) Engine.Objects.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    /// <summary>The first component of <paramref name="type"/> on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && inScene && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && inScene && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && c.IsAlive) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The path of names from the root, separated by '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Parent;
            return parent == null ? Name : parent.Path + "/" + Name;
        }
    }

    internal void ParentChanged()
    {
        if (inScene) Engine.Objects.ParentChanged(this);
    }

    public override string ToString() => Name;
}
