namespace Bulwark.Platform.Scenes;

/// <summary>The lifecycle transitions: every hook of a component's life is called from here, and only here.</summary>
public sealed partial class SceneObjects
{
    int batchDepth;
    int removalDepth;
    bool needsCompaction;

    /// <summary>True while a batch is open: components that come to life wait for its end.</summary>
    internal bool InBatch => batchDepth > 0;

    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        Queue.Drain(DrainPoint.BatchEnd);
    }

    /// <summary>Removes the object and its subtree now: on disable, then on destroy, for every component.</summary>
    /// <remarks>
    /// Objects that those hooks make under it go with it without a hook; one that a hook moves out of it in time comes to
    /// life where it went.
    /// </remarks>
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
        // Every component of the subtree is disabled before any is destroyed, so that no on destroy sees a half-removed
        // tree; nothing in it comes to life again meanwhile. Hooks may hang new objects under it; those go in the next
        // round, without coming to life either.
        removalDepth++;
        try
        {
            var removed = new List<SceneObject>();
            while (true)
            {
                var objects = Subtree(target, walk);
                bool any = false;
                foreach (var obj in objects)
                {
                    if (obj.destroyed) continue;
                    any = true;
                    obj.removing = true;
                }
                if (!any) break;
                foreach (var obj in objects)
                {
                    if (obj.destroyed) continue;
                    var components = obj.Components;
                    for (int i = 0; i < components.Count; i++) Deactivate(components[i]);
                }
                foreach (var obj in objects)
                {
                    if (obj.destroyed) continue;
                    obj.destroyed = true;
                    obj.activeInHierarchy = false;
                    removed.Add(obj);
                    var components = obj.Components;
                    for (int i = 0; i < components.Count; i++) Kill(components[i]);
                }
            }
            // A hook may have removed the object itself from inside this removal; that one reported it already.
            bool report = target.inScene;
            target.Transform.DetachFromParentForRemoval();
            target.inScene = false;
            foreach (var obj in removed)
            {
                obj.inScene = false;
                if (obj == target) continue;
                // A hook moved this part of the tree out (to the root, or under an object that stays) while it went.
                var parent = obj.Transform.Parent;
                if (parent == null ? roots.Remove(obj) : parent.SceneObject.IsAlive)
                {
                    obj.Transform.DetachFromParentForRemoval();
                    engine.ObjectRemoved(obj);
                    RemoveLiveDescendants(obj);
                }
            }
            roots.Remove(target);
            if (report) engine.ObjectRemoved(target);
        }
        finally
        {
            removalDepth--;
        }
    }

    /// <summary>Removes what hooks hung under a removed object once it had been moved out of the tree being removed.</summary>
    void RemoveLiveDescendants(SceneObject removed)
    {
        foreach (var child in removed.Transform.Children.ToArray())
        {
            if (child.SceneObject.IsAlive) DestroyImmediate(child.SceneObject);
            else RemoveLiveDescendants(child.SceneObject);
        }
    }

    /// <summary>Removes one component now: on disable (if it was enabled), then on destroy (if it was created).</summary>
    public void DestroyImmediate(Component target)
    {
        if (!target.IsAlive) return;
        Deactivate(target);
        Kill(target);
        target.SceneObject.RemoveComponentEntry(target);
    }

    /// <summary>
    /// Removes every object that is not kept across loads, as when a scene is unloaded. Objects that the old scene's
    /// on disable and on destroy make are attached but never come to life, and go too: nothing of the old scene is left.
    /// </summary>
    internal void TearDownScene() => TearDown(everything: false);

    /// <summary>
    /// Removes every object, those kept across loads too, as when the engine shuts down: each component gets its on
    /// disable and on destroy, as in a scene load, so nothing of the game outlives the engine.
    /// </summary>
    internal void TearDownAll() => TearDown(everything: true);

    void TearDown(bool everything)
    {
        BeginBatch();
        try
        {
            for (var root = FirstRootToRemove(everything); root != null; root = FirstRootToRemove(everything))
            {
                // A removed object that a hook hung back at the root has nothing left to remove.
                if (root.destroyed) roots.Remove(root);
                else DestroyImmediate(root);
            }
        }
        finally
        {
            // Only what the hooks made under kept objects (or kept themselves) is still there to come to life.
            EndBatch();
        }
        Queue.ForgetRemoved();
        engine.Scheduler.ForgetRemoved();
        Compact();
    }

    SceneObject? FirstRootToRemove(bool everything)
    {
        foreach (var root in roots)
            if (everything || !root.keptAcrossLoads) return root;
        return null;
    }

    /// <summary>Puts a new object and its subtree into the scene; their hooks run once all of them are in.</summary>
    void Register(SceneObject obj)
    {
        BeginBatch();
        try
        {
            if (obj.Transform.Parent == null) roots.Add(obj);
            var objects = Subtree(obj, walk);
            foreach (var o in objects)
            {
                o.inScene = true;
                o.activeInHierarchy = ShouldBeActive(o);
            }
            foreach (var o in objects)
                foreach (var c in o.Components)
                    ComponentAdded(c);
        }
        finally
        {
            EndBatch();
        }
    }

    internal void ComponentAdded(Component c)
    {
        c.sequence = nextSequence++;
        all.Add(c);
        Ticks.Add(c);
        RequestActivation(c);
    }

    /// <summary>Brings the component to life now, or when the open batch ends.</summary>
    void RequestActivation(Component c)
    {
        if (batchDepth > 0) Queue.RequestActivation(c);
        else Activate(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.inScene || !c.IsAlive) return;
        if (c.Enabled) RequestActivation(c);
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

    /// <summary>
    /// Brings the object's active-in-hierarchy flags up to date: components of objects that became active come to life
    /// (now, or at the end of the open batch); those of objects that stopped being active are disabled at once and
    /// lose their timed routines.
    /// </summary>
    internal void RefreshActivity(SceneObject obj)
    {
        foreach (var o in Subtree(obj, walk))
        {
            bool now = ShouldBeActive(o);
            if (now == o.activeInHierarchy) continue;
            o.activeInHierarchy = now;
            foreach (var c in o.Components.ToArray())
            {
                // A hook of this pass switched the object back: that inner change brought every component in step.
                if (o.activeInHierarchy != now) break;
                if (now) RequestActivation(c);
                else
                {
                    Deactivate(c);
                    // Its on disable may have woken the object again; then the routines it started there stay.
                    if (!o.activeInHierarchy) engine.Scheduler.StopAllRoutines(c);
                }
            }
        }
    }

    /// <summary>Attached → Created (on create) → Enabled (on enable), as far as the object's and the component's flags allow.</summary>
    internal void Activate(Component c)
    {
        var obj = c.SceneObject;
        if (!obj.activeInHierarchy || BeingRemoved(obj)) return;
        if (c.state == ComponentState.Attached)
        {
            c.state = ComponentState.Created;
            if (c.hooks.Create) Call(c, HookKind.Create);
        }
        // On create may have switched it off, deactivated its object or removed it.
        if (c.Enabled && obj.activeInHierarchy && !BeingRemoved(obj)) Enable(c);
    }

    /// <summary>
    /// Whether the object counts as active in the hierarchy: it and every ancestor are active, and none of them is being
    /// removed (so an object that hooks make under a dying one comes to life only if it is moved out of it in time).
    /// </summary>
    bool ShouldBeActive(SceneObject o) =>
        !o.destroyed && o.ActiveSelf && (o.Parent == null || o.Parent.activeInHierarchy) && !BeingRemoved(o);

    /// <summary>True when the object or an ancestor is being removed: what hooks make or wake there does not come to life.</summary>
    bool BeingRemoved(SceneObject obj)
    {
        if (removalDepth == 0) return false;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.removing) return true;
        return false;
    }

    /// <summary>Created → Enabled (waiting for its start), or Disabled → Started; then on enable.</summary>
    void Enable(Component c)
    {
        switch (c.state)
        {
            case ComponentState.Created:
                c.state = ComponentState.Enabled;
                Queue.RequestStart(c);
                break;
            case ComponentState.Disabled:
                c.state = ComponentState.Started;
                break;
            default:
                return;
        }
        if (c.hooks.Enable) Call(c, HookKind.Enable);
    }

    /// <summary>Enabled → Created, or Started → Disabled; then on disable.</summary>
    void Deactivate(Component c)
    {
        switch (c.state)
        {
            case ComponentState.Enabled:
                c.state = ComponentState.Created;
                break;
            case ComponentState.Started:
                c.state = ComponentState.Disabled;
                break;
            default:
                return;
        }
        if (c.hooks.Disable) Call(c, HookKind.Disable);
    }

    /// <summary>Enabled → Started, then on start. A component no longer enabled by now waits for its next enable.</summary>
    internal void Start(Component c)
    {
        if (c.state != ComponentState.Enabled) return;
        c.state = ComponentState.Started;
        if (c.hooks.Start) Call(c, HookKind.Start);
    }

    /// <summary>
    /// Any state → Destroyed: on disable first if it is enabled, then on destroy if on create had run. Its delayed calls
    /// and routines go with it.
    /// </summary>
    void Kill(Component c)
    {
        Deactivate(c);
        if (c.state == ComponentState.Destroyed) return;
        bool created = c.state != ComponentState.Attached;
        c.state = ComponentState.Destroyed;
        needsCompaction = true;
        if (created && c.hooks.Destroy) Call(c, HookKind.Destroy);
        engine.Scheduler.RemoveOwner(c);
    }

    /// <summary>Runs on start for every component enabled since the last start point, in creation order.</summary>
    internal void RunStarts() => Queue.Drain(DrainPoint.BeforeStarts);

    /// <summary>Calls one hook, reporting (not throwing) what it throws.</summary>
    internal void Call(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Create: c.OnCreate(); break;
                case HookKind.Start: c.OnStart(); break;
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

/// <summary>The hooks called one at a time through <see cref="SceneObjects.Call"/>; the per-frame ones go through <see cref="TickLists"/>.</summary>
internal enum HookKind
{
    Create,
    Start,
    Enable,
    Disable,
    Destroy,
    ParticleSystemStopped,
}
