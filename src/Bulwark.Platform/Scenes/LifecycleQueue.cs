using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>The named points of the frame at which the lifecycle queue is drained.</summary>
internal enum DrainPoint
{
    /// <summary>The outermost open batch ends: components attached in it come to life, in order.</summary>
    BatchEnd,

    /// <summary>Before each physics step and before the frame ticks: enabled components get their on start.</summary>
    BeforeStarts,

    /// <summary>After the late ticks: removals asked for this frame, then the scene load asked for this frame.</summary>
    EndOfFrame,
}

/// <summary>
/// The one queue through which the structural changes of the scene go: components waiting to come to life (while a
/// batch is open), components waiting for their on start, removals asked for this frame, and the scene to load.
/// Each kind is applied only at its <see cref="DrainPoint"/>, in the order it was asked for, so that no pass over the
/// scene ever sees its lists change under it.
/// </summary>
/// <remarks>
/// Draining applies what was queued before it began and whatever its own hooks queue for the same point, until nothing
/// is left: a removal's on destroy that removes another object, or an on start that makes a component, are handled in
/// the same drain. A load is the last thing a frame does; what the new scene's hooks queue waits for the next points.
/// </remarks>
internal sealed class LifecycleQueue(Engine engine, SceneObjects objects)
{
    readonly Stack<List<Component>> spareLists = new();
    List<Component> activations = [];
    List<Component> starts = [];
    List<Component> startsRunning = [];
    List<Removal> removals = [];
    List<Removal> removalsRunning = [];
    int pendingLoad = -1;

    /// <summary>True when a scene load waits for the end of the frame.</summary>
    public bool LoadPending => pendingLoad >= 0;

    /// <summary>Brings <paramref name="c"/> to life when the open batch ends.</summary>
    public void RequestActivation(Component c) => activations.Add(c);

    /// <summary>Gives <paramref name="c"/> its on start at the next start point, if it is still enabled then.</summary>
    public void RequestStart(Component c) => starts.Add(c);

    /// <summary>Removes the object (and its subtree) at the end of the frame.</summary>
    public void RequestRemoval(SceneObject target) => removals.Add(new Removal(target, null));

    /// <summary>Removes the component at the end of the frame.</summary>
    public void RequestRemoval(Component target) => removals.Add(new Removal(null, target));

    /// <summary>Loads the scene at <paramref name="buildIndex"/> at the end of the frame; a later request replaces it.</summary>
    public void RequestLoad(int buildIndex) => pendingLoad = buildIndex;

    /// <summary>Applies what is due at <paramref name="point"/>.</summary>
    public void Drain(DrainPoint point)
    {
        switch (point)
        {
            case DrainPoint.BatchEnd:
                DrainActivations();
                break;
            case DrainPoint.BeforeStarts:
                DrainActivations();
                DrainStarts();
                break;
            case DrainPoint.EndOfFrame:
                DrainActivations();
                DrainRemovals();
                objects.Compact();
                if (pendingLoad >= 0)
                {
                    var index = pendingLoad;
                    pendingLoad = -1;
                    engine.Scenes.LoadNow(index);
                }
                break;
        }
    }

    /// <summary>Forgets removals of objects that are already gone (a scene was torn down under them).</summary>
    public void ForgetRemoved() => removals.RemoveAll(static r => r.Object is { IsAlive: false } || r.Component is { IsAlive: false });

    void DrainActivations()
    {
        if (activations.Count == 0 || objects.InBatch) return;
        // Hooks of these components may open batches of their own: those fill a fresh list and drain at their own end.
        var due = activations;
        activations = spareLists.Count > 0 ? spareLists.Pop() : [];
        foreach (var c in due) objects.Activate(c);
        due.Clear();
        spareLists.Push(due);
    }

    void DrainStarts()
    {
        // Components made by an on start are enabled at once and start in this same drain.
        while (starts.Count > 0)
        {
            (starts, startsRunning) = (startsRunning, starts);
            // Creation order, whatever order they were enabled in.
            if (startsRunning.Count > 1) startsRunning.Sort(static (a, b) => a.sequence.CompareTo(b.sequence));
            foreach (var c in startsRunning) objects.Start(c);
            startsRunning.Clear();
        }
    }

    void DrainRemovals()
    {
        while (removals.Count > 0)
        {
            (removals, removalsRunning) = (removalsRunning, removals);
            foreach (var r in removalsRunning)
            {
                if (r.Object != null) objects.DestroyImmediate(r.Object);
                else objects.DestroyImmediate(r.Component!);
            }
            removalsRunning.Clear();
        }
    }

    readonly record struct Removal(SceneObject? Object, Component? Component);
}
