using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Timing;

/// <summary>
/// Delayed calls by method name, timed routines and delayed removals, all on game time unless a routine waits for
/// real time. Entries of a removed component go with it.
/// </summary>
public sealed class Scheduler
{
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> MethodCache = new();

    readonly GameTime time;
    readonly SceneObjects objects;
    readonly List<DelayedCall> calls = [];
    readonly List<DelayedCall> dueCalls = [];
    readonly List<Routine> routines = [];
    readonly List<Routine> resumable = [];
    readonly List<Routine> released = [];
    bool inRoutinePass;
    readonly List<DelayedRemoval> removals = [];

    /// <summary>The component types already warned about starting a routine on an inactive object.</summary>
    readonly HashSet<Type> startedWhileInactive = [];
    long nextCallSequence;

    internal Scheduler(GameTime time, SceneObjects objects)
    {
        this.time = time;
        this.objects = objects;
    }

    /// <summary>Pending delayed calls.</summary>
    public int PendingCalls => calls.Count;

    /// <summary>Routines that have not ended.</summary>
    public int RunningRoutines => routines.Count;

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of <paramref name="owner"/> after
    /// <paramref name="delay"/> game seconds, then every <paramref name="interval"/> seconds when the interval is positive.
    /// </summary>
    /// <exception cref="ArgumentException">The component's type has no parameterless method of that name.</exception>
    public void Invoke(Component owner, string methodName, float delay, float interval)
    {
        var method = Resolve(owner.GetType(), methodName)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}' to call (on '{owner.Name}')", nameof(methodName));
        if (!owner.IsAlive) return;
        owner.usedScheduler = true;
        calls.Add(new DelayedCall(owner, methodName, method, time.Time + Math.Max(0f, delay), interval, nextCallSequence++, time.FrameCount));
    }

    /// <summary>Cancels the owner's pending calls to <paramref name="methodName"/>, or all of them when it is null.</summary>
    public void CancelInvoke(Component owner, string? methodName)
    {
        if (!owner.usedScheduler) return;
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Owner == owner && (methodName == null || c.MethodName == methodName)) c.Pending = false;
            else calls[kept++] = c;
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    /// <summary>True while the owner has a pending call to <paramref name="methodName"/>.</summary>
    public bool IsInvoking(Component owner, string methodName)
    {
        if (!owner.usedScheduler) return false;
        foreach (var c in calls)
            if (c.Owner == owner && c.MethodName == methodName) return true;
        return false;
    }

    static Action<Component>? Resolve(Type type, string name) => MethodCache.GetOrAdd((type, name), key =>
    {
        MethodInfo? method = null;
        for (var t = key.Item1; t != null && method == null; t = t.BaseType)
            method = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method == null) return null;
        var p = Expression.Parameter(typeof(Component), "c");
        Expression call = Expression.Call(Expression.Convert(p, key.Item1), method);
        return Expression.Lambda<Action<Component>>(call, p).Compile();
    });

    /// <summary>
    /// Starts a routine; its first step runs before this returns. Routines run only on objects active in the scene
    /// (deactivating an object ends them): for a removed component, or one whose object is inactive or a template, the
    /// routine does not start and is done at once; the inactive case is logged as a warning.
    /// </summary>
    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            if (owner.IsAlive && startedWhileInactive.Add(owner.GetType()))
            {
                owner.Engine.Log.Warning(
                    $"[ENGINE] a routine of {owner} was not started: '{owner.SceneObject.Path}' is not active in the scene (said once for {owner.GetType().Name})");
            }
            routine.IsDone = true;
            return routine;
        }
        owner.usedScheduler = true;
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Ends a routine where it is; routines waiting for it go on.</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine.IsDone) return;
        routines.Remove(routine);
        Ended(routine);
    }

    /// <summary>Ends every routine of <paramref name="owner"/> where it is; routines of others waiting for them go on.</summary>
    public void StopAllRoutines(Component owner)
    {
        if (!owner.usedScheduler) return;
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            var r = routines[i];
            if (r.Owner != owner) continue;
            routines.RemoveAt(i);
            Ended(r);
        }
    }

    internal void DestroyLater(SceneObject? target, Component? component, float delay)
        => removals.Add(new DelayedRemoval(target, component, time.Time + delay));

    /// <summary>Forgets delayed removals of objects and components that are already gone (a scene was torn down).</summary>
    internal void ForgetRemoved() => removals.RemoveAll(static r => r.Target is { IsAlive: false } || r.Component is { IsAlive: false });

    /// <summary>Pending delayed removals.</summary>
    internal int PendingRemovals => removals.Count;

    internal void RemoveOwner(Component owner)
    {
        CancelInvoke(owner, null);
        StopAllRoutines(owner);
    }

    /// <summary>Resumes routines waiting for a physics step (after the step's physics ticks).</summary>
    internal void RunPhysicsRoutines() => RunRoutines(physics: true);

    /// <summary>Resumes routines waiting for the next frame or for a time; then runs the delayed calls and removals that are due.</summary>
    internal void RunFrame()
    {
        RunRoutines(physics: false);
        RunCalls();
        RunRemovals();
    }

    void RunRoutines(bool physics)
    {
        resumable.Clear();
        foreach (var r in routines)
        {
            bool due = r.wait switch
            {
                RoutineWait.PhysicsStep => physics && time.PhysicsStepCount >= r.resumeStep,
                RoutineWait.NextFrame => !physics && time.FrameCount >= r.resumeFrame,
                RoutineWait.GameTime => !physics && time.Time >= r.resumeTime - 1e-9,
                RoutineWait.RealTime => !physics && time.UnscaledTime >= r.resumeTime - 1e-9,
                RoutineWait.Ready => !physics,
                _ => false,
            };
            if (due) resumable.Add(r);
        }
        inRoutinePass = true;
        try
        {
            foreach (var r in resumable)
                if (!r.IsDone) Advance(r);
            // A routine that waited for one that ended in this pass goes on right after it, in the same pass.
            for (int i = 0; i < released.Count; i++)
                if (!released[i].IsDone) Advance(released[i]);
        }
        finally
        {
            inRoutinePass = false;
            released.Clear();
            resumable.Clear();
        }
    }

    void Advance(Routine r)
    {
        while (true)
        {
            if (r.IsDone) return;
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            if (r.IsDone) return;
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = RoutineWait.NextFrame;
                    r.resumeFrame = time.FrameCount + 1;
                    return;
                case WaitForPhysicsStep:
                    r.wait = RoutineWait.PhysicsStep;
                    r.resumeStep = time.NextPhysicsStep;
                    return;
                case WaitSeconds w:
                    r.wait = RoutineWait.GameTime;
                    r.resumeTime = time.Time + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.wait = RoutineWait.RealTime;
                    r.resumeTime = time.UnscaledTime + w.Seconds;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    if (WaitsFor(other, r))
                    {
                        Fail(r, new InvalidOperationException($"a routine of {r.Owner} yielded a routine that waits for it; neither could ever go on"));
                        return;
                    }
                    r.wait = RoutineWait.Routine;
                    r.awaited = other;
                    (other.waiters ??= []).Add(r);
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    Fail(r, new InvalidOperationException(
                        $"a routine of {r.Owner} yielded a {top.Current.GetType().Name} ({top.Current}); a routine yields null, " +
                        $"{nameof(WaitForPhysicsStep)}, {nameof(WaitSeconds)}, {nameof(WaitRealSeconds)}, an iterator or a {nameof(Routine)}"));
                    return;
            }
        }
    }

    /// <summary>True when <paramref name="routine"/> is <paramref name="target"/> or waits, directly or not, for it.</summary>
    static bool WaitsFor(Routine routine, Routine target)
    {
        for (var r = routine; r != null; r = r.wait == RoutineWait.Routine ? r.awaited : null)
            if (r == target) return true;
        return false;
    }

    void Fail(Routine r, Exception error)
    {
        Finish(r);
        r.Owner.Engine.HookFailed(r.Owner, "routine", error);
    }

    void Finish(Routine r)
    {
        routines.Remove(r);
        Ended(r);
    }

    /// <summary>Marks the routine done and lets the routines waiting for it go on.</summary>
    void Ended(Routine r)
    {
        r.IsDone = true;
        if (r.waiters == null) return;
        foreach (var w in r.waiters)
        {
            if (w.IsDone || w.awaited != r) continue;
            w.awaited = null;
            w.wait = RoutineWait.Ready;
            if (inRoutinePass) released.Add(w);
        }
        r.waiters = null;
    }

    void RunCalls()
    {
        if (calls.Count == 0) return;
        dueCalls.Clear();
        foreach (var c in calls)
            if (time.Time >= c.Due - 1e-9 && c.CreatedFrame < time.FrameCount) dueCalls.Add(c);
        if (dueCalls.Count == 0) return;
        dueCalls.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        bool anyDone = false;
        foreach (var c in dueCalls)
        {
            if (!c.Pending) continue; // cancelled by an earlier call of this pass
            if (c.Interval > 0f)
            {
                // Repeating: at most once per frame, next due one interval after this one.
                c.Due += c.Interval;
                c.Sequence = nextCallSequence++;
            }
            else
            {
                c.Pending = false;
                anyDone = true;
            }
            if (!c.Owner.IsAlive) continue;
            try
            {
                c.Method(c.Owner);
            }
            catch (Exception e)
            {
                c.Owner.Engine.HookFailed(c.Owner, c.MethodName, e);
            }
        }
        dueCalls.Clear();
        if (anyDone) calls.RemoveAll(static c => !c.Pending);
    }

    void RunRemovals()
    {
        // Removals that fall due only queue the removal for the end of the frame, so nothing joins this list meanwhile.
        int kept = 0;
        for (int i = 0; i < removals.Count; i++)
        {
            var r = removals[i];
            if (time.Time < r.Due - 1e-9)
            {
                removals[kept++] = r;
                continue;
            }
            if (r.Target != null) objects.Destroy(r.Target);
            else if (r.Component != null) objects.Destroy(r.Component);
        }
        removals.RemoveRange(kept, removals.Count - kept);
    }

    sealed class DelayedCall(Component owner, string methodName, Action<Component> method, double due, float interval, long sequence, long createdFrame)
    {
        public Component Owner { get; } = owner;
        public string MethodName { get; } = methodName;
        public Action<Component> Method { get; } = method;
        public double Due { get; set; } = due;
        public float Interval { get; } = interval;
        public long Sequence { get; set; } = sequence;
        public long CreatedFrame { get; } = createdFrame;

        /// <summary>False once the call ran (a single call) or was cancelled.</summary>
        public bool Pending { get; set; } = true;
    }

    readonly record struct DelayedRemoval(SceneObject? Target, Component? Component, double Due);
}
