using System.Numerics;
using Bulwark.Platform.Hosting;
using Jitter2;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Bulwark.Platform.Physics;

/// <summary>
/// The engine's rigid-body physics, over Jitter2: the bodies and colliders of the running scene, stepped at the fixed
/// physics step, with contact and trigger hooks, ray casts and sphere overlaps, and layer rules.
/// </summary>
/// <remarks>
/// <para>One physics step, as the frame loop runs it after the physics ticks and the routines waiting for a step:</para>
/// <list type="number">
/// <item>Bodies and colliders enabled since the last step join the world; size, centre, trigger and layer changes
/// and transform writes made by game code are applied; forces added since the last step change the velocities.</item>
/// <item>The world is stepped.</item>
/// <item>The poses of moving bodies are written back to their transforms.</item>
/// <item>Contact ends raised by changes made before the step (a collider or body stopped, a layer that no longer
/// collides, a collider pair now ignored, a collider made a trigger or resized apart, a body made kinematic), then
/// contact begins, then contact ends, then the ends of contacts that those hooks stopped, then trigger entries are
/// reported, each group in a stable order (by the creation order of the two colliders).</item>
/// </list>
/// <para>A hook goes to the enabled components of the collider's own object and, when the collider sits on a child of
/// its body, to those of the body's object too; each side is told about the other collider. A pair is reported once
/// per collider pair: a body with two colliders touching the same wall begins two contacts. Every contact that begins
/// ends once, on both sides: when the shapes part, and also when one of them stops (a collider or body disabled or
/// removed, its object deactivated or destroyed, a collider made a trigger, resized apart, or moved to a layer that
/// no longer collides). The side that stopped hears it on whichever of its objects are still active.</para>
/// <para>Stepping repeats exactly from run to run: Jitter2 solves in its deterministic mode, which gives the same poses
/// on one thread and on several; a shape that changed size or place is put into the broad phase at its exact bounds
/// before the step, so that which pairs are tested never depends on the order in which worker threads finished; and
/// the engine reports events sorted by creation order. <see cref="PoseHash"/> fingerprints the result.</para>
/// <para>Everything here runs on the engine's main thread; queries see the poses of the last step.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IEngineModule, IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Bodies from which <see cref="PhysicsThreading.Automatic"/> steps on several threads. Measured on a crowd of
    /// capsules: from about 16 bodies the worker threads are faster, and below that the calling thread keeps small
    /// scenes (and tests running side by side) off Jitter2's process-wide worker pool.
    /// </summary>
    public const int AutomaticThreadingBodies = 16;

    /// <summary>Held by the world stepping on Jitter2's process-wide worker pool.</summary>
    static readonly Lock WorkerPool = new();

    readonly Engine engine;
    readonly uint[] layerCollides = new uint[Layers.Count];
    JWorld? world;
    Vector3 gravity = new(0f, -9.81f, 0f);
    int substeps = 1;
    float dampingStep = -1f;
    bool allFiltersDirty;
    int ignoreBits;
    bool disposed;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        Array.Fill(layerCollides, uint.MaxValue);
        filters = new Filters(this);
        rayPre = RayPre;
        rayPost = RayPost;
        Apply(PhysicsSettings.CreateDefault());
    }

    /// <summary>Layer names and numbers.</summary>
    public Layers Layers { get; } = new();

    /// <summary>Acceleration of bodies that use gravity, world units per second². Default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Thread use of the steps. Default <see cref="PhysicsThreading.Automatic"/>; every choice gives the same poses.</summary>
    public PhysicsThreading Threading { get; set; } = PhysicsThreading.Automatic;

    /// <summary>Solver substeps per physics step, at least 1. Default 1.</summary>
    public int Substeps
    {
        get => substeps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "a physics step has at least one substep");
            substeps = value;
            if (world != null) world.SubstepCount = value;
        }
    }

    /// <summary>Bodies in the world (those waiting to join at the next step are not counted).</summary>
    public int BodyCount => liveBodies.Count;

    /// <summary>Colliders in the world, static ones included.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Takes over layer names, ignored layer pairs, gravity and stepping from <paramref name="settings"/>.</summary>
    public void Apply(PhysicsSettings settings)
    {
        Layers.CopyFrom(settings.Layers);
        Array.Fill(layerCollides, uint.MaxValue);
        foreach (var (a, b) in settings.IgnoredLayerPairs) IgnoreLayerCollision(a, b);
        Gravity = settings.Gravity;
        Threading = settings.Threading;
        Substeps = settings.Substeps;
        allFiltersDirty = true;
        // Pairs that the new rules let touch again must be tested even where bodies sleep.
        WakeAll();
    }

    /// <summary>
    /// Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or touch
    /// again). Contacts between them end at the next step. Applies to triggers too.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Layers.Check(a);
        Layers.Check(b);
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
            WakeAll();
        }
        allFiltersDirty = true;
    }

    /// <summary>True when colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int a, int b)
    {
        Layers.Check(a);
        Layers.Check(b);
        return (layerCollides[a] & (1u << b)) == 0;
    }

    /// <summary>
    /// Makes two colliders pass through each other (or touch again), whatever their layers. Their contact, if any, ends
    /// at the next step. The rule lasts as long as both colliders exist.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        if (ignore)
        {
            (a.ignored ??= []).Add(b);
            (b.ignored ??= []).Add(a);
            if (a.ignoreBit == 0) a.ignoreBit = NextIgnoreBit();
            if (b.ignoreBit == 0) b.ignoreBit = NextIgnoreBit();
            a.ignoredBits |= b.ignoreBit;
            b.ignoredBits |= a.ignoreBit;
            MarkFilterDirty(a);
        }
        else
        {
            a.ignored?.Remove(b);
            b.ignored?.Remove(a);
            Wake(a);
            Wake(b);
        }
    }

    // Handed out in turn, so that the colliders of one rule (an enemy's two capsules) rarely share a bit with a neighbour's.
    ulong NextIgnoreBit() => 1UL << (ignoreBits++ & 63);

    /// <summary>True when the two colliders pass through each other by <see cref="IgnoreCollision"/>.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => a.ignored?.Contains(b) == true;

    void IEngineModule.PhysicsStep(float step) => Step(step);

    /// <summary>The old scene's colliders have left: drop what still refers to them.</summary>
    void IEngineModule.SceneTornDown()
    {
        trackedTriggers.RemoveAll(static p => !p.Valid);
        // An end between two objects of the old scene has nobody left to hear it; one with a kept object still goes out.
        queuedEnds.RemoveAll(static e => !Hears(e.A, e.BodyA) && !Hears(e.B, e.BodyB));
        pendingBodies.RemoveAll(static b =>
        {
            if (b.physicsState == PhysicsState.Pending) return false;
            b.inPendingList = false;
            return true;
        });
        pendingColliders.RemoveAll(static c =>
        {
            if (c.physicsState == PhysicsState.Pending) return false;
            c.inPendingList = false;
            return true;
        });
    }

    /// <summary>Runs one physics step of <paramref name="step"/> seconds (the frame loop calls this; tests may too).</summary>
    internal void Step(float step)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Flush();
        if (world == null) return;
        SyncBeforeStep(step);
        bool multiThreaded = Threading switch
        {
            PhysicsThreading.SingleThreaded => false,
            PhysicsThreading.MultiThreaded => true,
            _ => liveBodies.Count >= AutomaticThreadingBodies,
        };
        // Jitter2's worker pool is one per process and serves one step at a time; a world that finds it busy (another
        // engine in this process is stepping) steps on its own thread, which gives the same poses.
        if (multiThreaded && !WorkerPool.TryEnter()) multiThreaded = false;
        try
        {
            world.Step(step, multiThreaded);
        }
        finally
        {
            if (multiThreaded) WorkerPool.Exit();
        }
        WriteBack();
        ReconcileMotionChanges();
        ReconcileReshapes();
        ReportContacts();
        ReportTriggers();
    }

    JWorld EnsureWorld()
    {
        if (world != null) return world;
        ObjectDisposedException.ThrowIf(disposed, this);
        world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity.ToJitter(),
            SubstepCount = substeps,
            BroadPhaseFilter = filters,
            NarrowPhaseFilter = filters,
        };
        return world;
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Jitter2's per-step damping factor for a drag per second, as v ← v ÷ (1 + drag × step).</summary>
    static float DampingFactor(float drag, float step) => drag * step / (1f + drag * step);

    void ApplyDamping(RigidBody b)
    {
        var step = dampingStep > 0f ? dampingStep : engine.Time.FixedDeltaTime;
        b.handle!.Damping = (DampingFactor(b.Drag, step), DampingFactor(b.AngularDrag, step));
    }

    /// <summary>Frees the simulation; bodies and colliders still in the scene are simply forgotten.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var b in liveBodies)
        {
            foreach (var c in b.colliders) Forget(c);
            b.colliders.Clear();
            b.handle = null;
            b.physicsState = PhysicsState.None;
            b.liveIndex = -1;
        }
        foreach (var c in staticColliders) Forget(c);
        liveBodies.Clear();
        staticColliders.Clear();
        pendingBodies.Clear();
        pendingColliders.Clear();
        foreach (var list in byLayer) list.Clear();
        world?.Dispose();
        world = null;

        static void Forget(Collider c)
        {
            c.touching.Clear();
            c.body = null;
            c.staticHandle = null;
            c.shape = c.primitive = null;
            c.staticIndex = c.layerSlot = -1;
            c.physicsState = PhysicsState.None;
        }
    }
}
