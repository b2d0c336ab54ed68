using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// The live objects of the running scene (and those kept across loads): creation, copies of templates, activation,
/// removal, finds, and the ordered lists of components whose hooks the frame calls.
/// </summary>
/// <remarks>
/// Components are kept in creation order (scene file order, then run-time creation order), so every pass over them is
/// reproducible. Hooks run at once when a component comes to life, except inside a batch (a scene being built, a copy
/// being made): then every object of the batch is attached first and the hooks run, in order, when the batch ends.
/// A component added during a frame joins the tick lists at once but is ticked only after its on start, which runs at
/// the next start point of the frame loop.
/// </remarks>
public sealed class SceneObjects
{
    readonly Engine engine;
    readonly List<SceneObject> roots = [];
    readonly List<Component> all = [];
    internal readonly List<Component> tickers = [];
    internal readonly List<Component> lateTickers = [];
    internal readonly List<Component> physicsTickers = [];
    internal readonly List<Component> debugDrawers = [];
    List<Component> startQueue = [];
    List<Component> startQueueSpare = [];
    readonly List<SceneObject> destroyQueue = [];
    readonly List<Component> componentDestroyQueue = [];
    readonly List<Component> pendingActivation = [];
    readonly List<SceneObject> walk = [];
    long nextSequence;
    int batchDepth;
    bool needsCompaction;

    internal SceneObjects(Engine engine) => this.engine = engine;

    /// <summary>The root objects of the running scene and those kept across loads, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live component, in creation order.</summary>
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
        BeginBatch();
        try
        {
            var copy = ObjectCopier.Copy(original, engine);
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
            Register(copy);
            return copy;
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>Copies <paramref name="original"/> into the running scene at a world pose.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            var copy = ObjectCopier.Copy(original, engine);
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            Register(copy);
            return copy;
        }
        finally
        {
            EndBatch();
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
        destroyQueue.Add(target);
    }

    /// <summary>Removes one component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Component target, float delay = 0f)
    {
        if (target.destroyed) return;
        if (delay > 0f)
        {
            engine.Scheduler.DestroyLater(null, target, delay);
            return;
        }
        componentDestroyQueue.Add(target);
    }

    /// <summary>Removes the object and its subtree now: on disable, then on destroy, for every component.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.destroyed) return;
        if (!target.inScene)
        {
            // A template: nothing runs, it simply goes.
            target.destroyed = true;
            target.Transform.DetachFromParentForRemoval();
            return;
        }
        walk.Clear();
        CollectSubtree(target, walk);
        var objects = walk.ToArray();
        foreach (var obj in objects)
            foreach (var c in obj.Components)
                Deactivate(c);
        foreach (var obj in objects)
        {
            obj.destroyed = true;
            obj.activeInHierarchy = false;
            foreach (var c in obj.Components) Kill(c);
        }
        foreach (var obj in objects) obj.inScene = false;
        target.Transform.DetachFromParentForRemoval();
        roots.Remove(target);
        engine.ObjectRemoved(target);
    }

    /// <summary>Removes one component now.</summary>
    public void DestroyImmediate(Component target)
    {
        if (target.destroyed) return;
        Deactivate(target);
        Kill(target);
        target.SceneObject.RemoveComponentEntry(target);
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
            if (c is T t && !c.destroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> in creation order (only active ones unless asked).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
            if (c is T t && !c.destroyed && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    // ---- Batches: attach everything first, then run the hooks ----

    /// <summary>
    /// Defers the hooks of every object and component created until the returned scope is disposed, so that fields
    /// can be set before on create runs: <c>using (engine.Objects.Batch()) { … }</c>.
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

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Hooks may create more objects; those run their own hooks as they come.
        var pending = pendingActivation.ToArray();
        pendingActivation.Clear();
        foreach (var c in pending)
            if (!c.destroyed && c.SceneObject.activeInHierarchy) Activate(c);
    }

    // ---- Registration and activity ----

    void Register(SceneObject obj)
    {
        if (obj.Transform.Parent == null) roots.Add(obj);
        walk.Clear();
        CollectSubtree(obj, walk);
        var objects = walk.ToArray();
        foreach (var o in objects)
        {
            o.inScene = true;
            o.activeInHierarchy = o.ActiveSelf && (o.Parent == null || o.Parent.activeInHierarchy);
        }
        foreach (var o in objects)
            foreach (var c in o.Components)
                ComponentAdded(c);
    }

    internal void ComponentAdded(Component c)
    {
        c.sequence = nextSequence++;
        all.Add(c);
        var hooks = c.hooks;
        if (hooks.Tick) tickers.Add(c);
        if (hooks.LateTick) lateTickers.Add(c);
        if (hooks.PhysicsTick) physicsTickers.Add(c);
        if (hooks.DebugDraw) debugDrawers.Add(c);
        if (batchDepth > 0) pendingActivation.Add(c);
        else if (c.SceneObject.activeInHierarchy) Activate(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.inScene || c.destroyed) return;
        if (c.Enabled)
        {
            if (c.created && c.SceneObject.activeInHierarchy) Activate(c);
        }
        else Deactivate(c);
    }

    internal void ParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent == null)
        {
            if (!roots.Contains(obj)) roots.Add(obj);
        }
        else roots.Remove(obj);
        RefreshActivity(obj);
    }

    internal void RefreshActivity(SceneObject obj)
    {
        walk.Clear();
        CollectSubtree(obj, walk);
        var objects = walk.ToArray();
        foreach (var o in objects)
        {
            bool now = !o.destroyed && o.ActiveSelf && (o.Parent == null || o.Parent.activeInHierarchy);
            if (now == o.activeInHierarchy) continue;
            o.activeInHierarchy = now;
            if (batchDepth > 0 && now) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (now) Activate(c);
                else
                {
                    Deactivate(c);
                    engine.Scheduler.StopAllRoutines(c);
                }
            }
        }
    }

    void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.created)
        {
            c.created = true;
            if (c.hooks.Create) Call(c, HookKind.Create);
        }
        if (c.Enabled && !c.enabledCalled && !c.destroyed && c.SceneObject.activeInHierarchy)
        {
            c.enabledCalled = true;
            c.ticking = c.started;
            if (c.hooks.Enable) Call(c, HookKind.Enable);
        }
        if (!c.started && !c.startQueued && !c.destroyed)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    void Deactivate(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.ticking = false;
        if (c.hooks.Disable) Call(c, HookKind.Disable);
    }

    void Kill(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        c.ticking = false;
        needsCompaction = true;
        if (c.created && c.hooks.Destroy) Call(c, HookKind.Destroy);
        engine.Scheduler.RemoveOwner(c);
    }

    static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectSubtree(child.SceneObject, into);
    }

    // ---- Frame passes ----

    /// <summary>Runs on start for every component waiting for it whose object is active and which is enabled.</summary>
    internal void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var queue = startQueue;
            startQueue = startQueueSpare;
            startQueueSpare = queue;
            bool startedAny = false;
            foreach (var c in queue)
            {
                if (c.destroyed) continue;
                if (!c.IsActiveAndEnabled)
                {
                    startQueue.Add(c);
                    continue;
                }
                c.startQueued = false;
                c.started = true;
                c.ticking = c.enabledCalled;
                startedAny = true;
                if (c.hooks.Start) Call(c, HookKind.Start);
            }
            queue.Clear();
            if (!startedAny) break;
        }
    }

    /// <summary>Calls one per-frame hook on every component of <paramref name="list"/> that has started and is active.</summary>
    /// <remarks>
    /// The list's count is taken once: components added during the pass wait for their on start. A hook that throws is
    /// reported and the pass goes on with the next component.
    /// </remarks>
    internal void RunTicks<THook>(List<Component> list) where THook : struct, ITickHook
    {
        // Components added during the pass append to the list; the span still sees the first n entries.
        var span = CollectionsMarshal.AsSpan(list);
        int i = 0, n = span.Length;
        while (i < n)
        {
            try
            {
                for (; i < span.Length; i++)
                {
                    var c = span[i];
                    if (c.ticking) THook.Call(c);
                }
            }
            catch (Exception e)
            {
                engine.HookFailed(list[i], THook.Name, e);
                i++;
            }
        }
    }

    internal interface ITickHook
    {
        static abstract string Name { get; }

        static abstract void Call(Component c);
    }

    internal struct TickHook : ITickHook
    {
        public static string Name => "Tick";

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Call(Component c) => c.Tick();
    }

    internal struct LateTickHook : ITickHook
    {
        public static string Name => "LateTick";

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Call(Component c) => c.LateTick();
    }

    internal struct PhysicsTickHook : ITickHook
    {
        public static string Name => "PhysicsTick";

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Call(Component c) => c.PhysicsTick();
    }

    /// <summary>Removes queued objects and components (end of frame), then forgets removed entries.</summary>
    internal void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyImmediate(c);
            }
            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in objs) DestroyImmediate(o);
            }
        }
        Compact();
    }

    /// <summary>Removes every object that is not kept across loads, as when a scene is unloaded.</summary>
    internal void TearDownScene()
    {
        foreach (var root in roots.ToArray())
            if (!root.keptAcrossLoads) DestroyImmediate(root);
        destroyQueue.RemoveAll(o => o.destroyed);
        Compact();
    }

    internal void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        all.RemoveAll(c => c.destroyed);
        tickers.RemoveAll(c => c.destroyed);
        lateTickers.RemoveAll(c => c.destroyed);
        physicsTickers.RemoveAll(c => c.destroyed);
        debugDrawers.RemoveAll(c => c.destroyed);
    }

    internal void Call(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Create: c.OnCreate(); break;
                case HookKind.Start: c.OnStart(); break;
                case HookKind.Tick: c.Tick(); break;
                case HookKind.LateTick: c.LateTick(); break;
                case HookKind.PhysicsTick: c.PhysicsTick(); break;
                case HookKind.Enable: c.OnEnable(); break;
                case HookKind.Disable: c.OnDisable(); break;
                case HookKind.Destroy: c.OnDestroy(); break;
                case HookKind.ParticleSystemStopped: c.OnParticleSystemStopped(); break;
            }
        }
        catch (Exception e)
        {
            engine.HookFailed(c, kind.ToString(), e);
        }
    }
}

internal enum HookKind
{
    Create,
    Start,
    Tick,
    LateTick,
    PhysicsTick,
    Enable,
    Disable,
    Destroy,
    ParticleSystemStopped,
}
