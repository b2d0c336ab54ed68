using System.Numerics;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// The live objects of the running scene (and those kept across loads): creation, copies of templates, activation,
/// removal and finds.
/// </summary>
/// <remarks>
/// Components are kept in creation order (scene file order, then run-time creation order), so every pass over them is
/// reproducible. Hooks run at once when a component comes to life, except inside a batch (a scene being built, a copy
/// being made): then every object of the batch is attached first and the hooks run, in order, when the batch ends.
/// Removals and scene loads asked for during a frame wait for its end. <see cref="Component"/> describes the order of
/// the hooks.
/// </remarks>
public sealed partial class SceneObjects
{
    readonly Engine engine;
    readonly List<SceneObject> roots = [];
    readonly List<Component> all = [];
    readonly List<SceneObject> walk = [];
    long nextSequence;
    long poseStamps;

    /// <summary>The next stamp of the transforms' write and read order (see <see cref="Transform.ChangedSinceSync"/>).</summary>
    internal long NextPoseStamp() => ++poseStamps;

    internal SceneObjects(Engine engine)
    {
        this.engine = engine;
        Ticks = new TickLists(engine);
        Queue = new LifecycleQueue(engine, this);
    }

    /// <summary>The per-frame hook lists.</summary>
    internal TickLists Ticks { get; }

    /// <summary>Activations, starts, removals and loads waiting for their point of the frame.</summary>
    internal LifecycleQueue Queue { get; }

    /// <summary>The root objects of the running scene and those kept across loads, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// Every live component, in creation order. A component removed during a frame is marked at once
    /// (<see cref="Component.IsAlive"/>) and leaves this list at the end of the frame.
    /// </summary>
    public IReadOnlyList<Component> AllComponents => all;

    /// <summary>Creates an empty, active object in the running scene, under <paramref name="parent"/> if given.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(engine, name, isTemplate: false);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        Register(obj);
        return obj;
    }

    /// <summary>Creates an object outside every scene, to be copied with <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = new SceneObject(engine, name, isTemplate: true);
        if (parent != null)
        {
            if (!parent.SceneObject.IsTemplate) throw new ArgumentException("a template's parent must be a template", nameof(parent));
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    /// <summary>
    /// Copies <paramref name="original"/> and its whole subtree into the running scene, with its local pose, under
    /// <paramref name="parent"/> if given. Tuning values are copied; references into the copied tree point into the copy.
    /// A copy of an inactive template is inactive.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        using (Batch())
        {
            var copy = ObjectCopier.Copy(original, engine);
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
            Register(copy);
            return copy;
        }
    }

    /// <summary>Copies <paramref name="original"/> into the running scene at a world pose.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (Batch())
        {
            var copy = ObjectCopier.Copy(original, engine);
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            Register(copy);
            return copy;
        }
    }

    /// <summary>Removes the object and its subtree at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.destroyed || target.IsTemplate && !target.inScene) return;
        if (delay > 0f)
        {
            engine.Scheduler.DestroyLater(target, null, delay);
            return;
        }
        if (target.destroyQueued) return;
        target.destroyQueued = true;
        Queue.RequestRemoval(target);
    }

    /// <summary>Removes one component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Component target, float delay = 0f)
    {
        if (!target.IsAlive) return;
        if (delay > 0f)
        {
            engine.Scheduler.DestroyLater(null, target, delay);
            return;
        }
        Queue.RequestRemoval(target);
    }

    /// <summary>Keeps the root of <paramref name="target"/> alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject target) => target.Transform.Root.SceneObject.keptAcrossLoads = true;

    /// <summary>The first active object with the tag, in creation order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindWithTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.activeInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindWithTag(child.SceneObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every active object with the tag, depth first in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        walk.Clear();
        foreach (var root in roots) CollectSubtree(root, walk);
        foreach (var obj in walk)
            if (obj.activeInHierarchy && obj.Tag == tag) list.Add(obj);
        walk.Clear();
        return list;
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas/Panel/Text").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName || !root.activeInHierarchy) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null && t.SceneObject.activeInHierarchy) return t.SceneObject;
        }
        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in creation order (only active ones unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in all)
            if (c is T t && c.IsAlive && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in creation order (only active ones unless asked).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
            if (c is T t && c.IsAlive && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    /// <summary>
    /// Defers the hooks of every object and component created or activated until the returned scope is disposed, so
    /// that fields can be set before on create runs: <c>using (engine.Objects.Batch()) { … }</c>. Batches nest; the
    /// hooks run when the outermost one ends.
    /// </summary>
    public BatchScope Batch()
    {
        BeginBatch();
        return new BatchScope(this);
    }

    /// <summary>The scope of <see cref="Batch"/>; disposing it runs the deferred hooks.</summary>
    public readonly struct BatchScope(SceneObjects owner) : IDisposable
    {
        public void Dispose() => owner.EndBatch();
    }

    static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectSubtree(child.SceneObject, into);
    }

    static SceneObject[] Subtree(SceneObject obj, List<SceneObject> scratch)
    {
        scratch.Clear();
        CollectSubtree(obj, scratch);
        var objects = scratch.ToArray();
        scratch.Clear();
        return objects;
    }

    /// <summary>Forgets removed components once no pass runs over the lists (the end of the frame, a teardown).</summary>
    internal void Compact()
    {
        if (!needsCompaction || Ticks.InPass) return;
        needsCompaction = false;
        all.RemoveAll(static c => !c.IsAlive);
        Ticks.RemoveDestroyed();
    }
}
