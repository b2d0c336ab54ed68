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
/// The engine calls only the hooks a type overrides, found once per type. Their order:
/// <see cref="OnCreate"/> once, when the component first comes to life in an active object (for a scene being loaded,
/// after every object of the scene is attached); <see cref="OnEnable"/> right after it and whenever the component becomes
/// active and enabled again; <see cref="OnSceneLoaded"/> after every on create of a newly loaded scene;
/// <see cref="OnStart"/> once, before the first <see cref="Tick"/>; then per frame <see cref="PhysicsTick"/> for each
/// fixed step (followed by the contact and trigger hooks of that step), <see cref="Tick"/>, and <see cref="LateTick"/>
/// after every frame tick of the frame. <see cref="OnDisable"/> runs when it stops being active and enabled, and
/// <see cref="OnDestroy"/> once, when it is removed.
/// </remarks>
public abstract class Component
{
    bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool ticking;
    internal bool destroyed;
    internal bool enabledCalled;
    internal bool startQueued;
    internal long sequence;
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
    public bool IsActiveAndEnabled => enabled && !destroyed && sceneObject is { ActiveInHierarchy: true };

    /// <summary>
    /// False once the component has been removed (or its object destroyed). A static reference to a removed component
    /// must be treated as absent: test it with <see cref="IsLive"/>.
    /// </summary>
    public bool IsAlive => !destroyed;

    /// <summary>True when <paramref name="component"/> is not null and not removed.</summary>
    public static bool IsLive(Component? component) => component is { destroyed: false };

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        hooks = HookSet.For(GetType());
    }

    /// <summary>Once, when the component first comes to life in an active object.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, before the first frame tick, at the start of the frame after the component was created.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame, after the physics steps of the frame.</summary>
    protected internal virtual void Tick() { }

    /// <summary>Every frame, after all frame ticks, routines, delayed calls and tweens of the frame.</summary>
    protected internal virtual void LateTick() { }

    /// <summary>Once per fixed physics step, before the world is stepped.</summary>
    protected internal virtual void PhysicsTick() { }

    /// <summary>When the component becomes active and enabled (right after on create, and on every re-enable).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>When the component stops being active and enabled, and before <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, when the component or its object is removed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>After a physics step, when a solid collider of this object starts touching another.</summary>
    protected internal virtual void OnContactBegin(Collision collision) { }

    /// <summary>After a physics step, when a solid contact of this object ends.</summary>
    protected internal virtual void OnContactEnd(Collision collision) { }

    /// <summary>After a physics step, once per entry of a trigger overlap, on both sides.</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>After a scene load, once every object of the new scene had its on create, before any on start.</summary>
    protected internal virtual void OnSceneLoaded(SceneInfo scene) { }

    /// <summary>When a particle system on this object stops with the notify stop action.</summary>
    protected internal virtual void OnParticleSystemStopped() { }

    /// <summary>When the host draws debug shapes (debug overlay on).</summary>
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

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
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

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForCopy()
    {
        sceneObject = null;
        created = started = ticking = destroyed = enabledCalled = startQueued = false;
    }
}
