using System.Collections;
using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Timing;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// A behaviour or engine facility attached to a scene object.
/// </summary>
/// <remarks>
/// <para>
/// The engine calls only the hooks a type overrides, found once per type, so a hook left empty costs nothing. Every
/// component goes through the same life: attached, created (<see cref="OnCreate"/>), enabled (<see cref="OnEnable"/>),
/// started (<see cref="OnStart"/>, from then on it ticks), disabled and enabled again any number of times, destroyed
/// (<see cref="OnDestroy"/>). Only a started, active and enabled component ticks.
/// </para>
/// <para>
/// When each hook runs, relative to the others:
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, when the component first comes to life in an active object. Made during a frame,
/// it comes to life at once; made inside a batch (a scene being built, a template being copied,
/// <see cref="SceneObjects.Batch"/>), when the batch ends, after every object of the batch is attached, in creation
/// order. A component of an inactive object waits until the object becomes active.</item>
/// <item><see cref="OnEnable"/>: right after on create when the component is enabled, and again each time it becomes
/// active and enabled after an <see cref="OnDisable"/>.</item>
/// <item><see cref="OnSceneLoaded"/>: for a loaded scene, after every on create and on enable of the new scene, to every
/// live component (those kept across the load too), before any on start of the new scene.</item>
/// <item><see cref="OnStart"/>: once, at the first start point after it was enabled: before the next physics step, or
/// before the frame ticks. Components enabled together start in creation order. A component switched off before its
/// start point starts when it is next enabled.</item>
/// <item>Each frame, in this order: for each fixed physics step <see cref="PhysicsTick"/>, then routines waiting for a
/// physics step, the world step and that step's <see cref="OnContactBegin"/>, <see cref="OnContactEnd"/> and
/// <see cref="OnTriggerEntered"/>; then <see cref="Tick"/>; routines waiting for the next frame or a time, delayed
/// calls and tweens; <see cref="LateTick"/>; then removals and the scene load asked for during the frame.</item>
/// <item><see cref="OnDisable"/>: at once, when the component is switched off, its object (or an ancestor) is
/// deactivated, or it is removed while enabled. Deactivating the object also ends the component's routines, and none
/// starts on an inactive object.</item>
/// <item><see cref="OnDestroy"/>: once, when the component or its object is removed (at the end of the frame, or at once
/// by <see cref="SceneObjects.DestroyImmediate(SceneObject)"/>), after the on disable of every component of the removed
/// tree. A component that never had its on create gets no on destroy.</item>
/// </list>
/// </para>
/// <para>
/// A scene being torn down for a load gets on disable and on destroy; objects those hooks make go with the old scene
/// without a hook. Disposing the engine tears everything down the same way, the objects kept across loads too. Hooks that throw are logged and recorded in <see cref="Engine.HookFailures"/>; the frame goes on.
/// </para>
/// </remarks>
public abstract class Component
{
    bool enabled = true;
    internal ComponentState state;
    internal long sequence;

    /// <summary>Set once the component has had a delayed call or a routine, so removing the others costs the scheduler nothing.</summary>
    internal bool usedScheduler;
    internal HookSet hooks = null!;
    SceneObject? sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine that runs this component.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>Shortcut for <c>SceneObject.Name</c>.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Shortcut for <c>SceneObject.Tag</c>.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Shortcut for the object's world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>
    /// Whether this component takes part in the frame. Default true. Turning it off calls <see cref="OnDisable"/>
    /// at once (if it was active); turning it on calls <see cref="OnEnable"/>.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            sceneObject?.Engine.Objects.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && state != ComponentState.Destroyed && sceneObject is { ActiveInHierarchy: true };

    /// <summary>
    /// False once the component has been removed (or its object destroyed). A static reference to a removed component
    /// must be treated as absent: test it with <see cref="IsLive"/>.
    /// </summary>
    public bool IsAlive => state != ComponentState.Destroyed;

    /// <summary>True when <paramref name="component"/> is not null and not removed.</summary>
    public static bool IsLive(Component? component) => component is { state: not ComponentState.Destroyed };

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        hooks = HookSet.For(GetType());
    }

    /// <summary>
    /// Once, when the component first comes to life in an active object: at once, or at the end of the batch it was
    /// made in. Before its <see cref="OnEnable"/>; for a scene, every on create before any on start.
    /// </summary>
    protected internal virtual void OnCreate() { }

    /// <summary>
    /// Once, at the first start point after the component was enabled (before the next physics step or the next frame
    /// ticks), before its first <see cref="PhysicsTick"/> or <see cref="Tick"/>. Components start in creation order.
    /// </summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame, after the frame's physics steps and before its routines, delayed calls and tweens.</summary>
    protected internal virtual void Tick() { }

    /// <summary>Every frame, after all frame ticks, routines, delayed calls and tweens of the frame.</summary>
    protected internal virtual void LateTick() { }

    /// <summary>Once per fixed physics step, before the routines waiting for that step and before the world is stepped.</summary>
    protected internal virtual void PhysicsTick() { }

    /// <summary>
    /// When the component becomes active and enabled: right after <see cref="OnCreate"/>, and after every
    /// <see cref="OnDisable"/> when it is switched on again.
    /// </summary>
    protected internal virtual void OnEnable() { }

    /// <summary>
    /// At once, when the component stops being active and enabled (switched off, object deactivated, or removed), and
    /// always before <see cref="OnDestroy"/>.
    /// </summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when the component or its object is removed, after the on disable of the whole removed tree.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>After the world step, when a solid collider of this object starts touching another.</summary>
    protected internal virtual void OnContactBegin(Collision collision) { }

    /// <summary>After the world step, when a solid contact of this object ends.</summary>
    protected internal virtual void OnContactEnd(Collision collision) { }

    /// <summary>After the world step, once per entry of a trigger overlap, on both sides.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>
    /// After a scene load, once every object of the new scene had its on create and on enable, before any on start;
    /// components kept across the load get it too.
    /// </summary>
    protected internal virtual void OnSceneLoaded(SceneInfo scene) { }

    /// <summary>When a particle system on this object stops with the notify stop action.</summary>
    protected internal virtual void OnParticleSystemStopped() { }

    /// <summary>At the very end of the frame, after the scene load, when debug drawing is on.</summary>
    protected internal virtual void OnDebugDraw(DebugDraw draw) { }

    // ---- Conveniences the game uses all the time ----

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Calls the method named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    /// <exception cref="ArgumentException">This type has no parameterless method of that name.</exception>
    public void Invoke(string methodName, float delay) => Engine.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/>, then again every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) => Engine.Scheduler.Invoke(this, methodName, delay, interval);

    /// <summary>Cancels every pending delayed call of this component to <paramref name="methodName"/>.</summary>
    public void CancelInvoke(string methodName) => Engine.Scheduler.CancelInvoke(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.Scheduler.CancelInvoke(this, null);

    /// <summary>True while a delayed call of this component to <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.Scheduler.IsInvoking(this, methodName);

    /// <summary>
    /// Starts a timed routine owned by this component; its first step runs at once. On an inactive object (or a removed
    /// component) it does not start and is returned done.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);

    /// <summary>Ends one routine where it is.</summary>
    public void StopRoutine(Routine routine) => Engine.Scheduler.StopRoutine(routine);

    /// <summary>Ends every routine of this component where it is.</summary>
    public void StopAllRoutines() => Engine.Scheduler.StopAllRoutines(this);

    /// <summary>Makes a copy of a template object (or any scene object) in the running scene.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Engine.Objects.Instantiate(template, position, rotation, parent);

    /// <summary>Makes a copy of a template object at its own pose, under <paramref name="parent"/> if given.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Engine.Objects.Instantiate(template, parent);

    /// <summary>Removes an object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f) => Engine.Objects.Destroy(target, delay);

    /// <summary>Removes a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Component target, float delay = 0f) => Engine.Objects.Destroy(target, delay);

    /// <summary>Logs an information line.</summary>
    public void Log(string line) => Engine.Log.Info(line);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";

    /// <summary>
    /// Called on a fresh copy made from a template, after the public and private fields were copied and references into
    /// the copied tree were remapped. Engine components reset their run-time state here.
    /// </summary>
    protected internal virtual void OnCopied(Component source) { }

    /// <summary>
    /// Work that every copy of this template component would otherwise repeat when it comes to life (finding its bones,
    /// binding its controller), done once when the template's copy plan is made; null (the default) when there is none
    /// or it cannot be done on the template. The result is handed to each copy right after <see cref="OnCopied"/>.
    /// </summary>
    internal virtual CopyPreparation? PrepareCopies(CopyPlan plan) => null;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        sceneObject = null;
        state = ComponentState.Attached;
        usedScheduler = false;
    }
}
