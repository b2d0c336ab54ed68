/*
 * Plays seeded random runs of scene changes and checks the component lifecycle in two ways. The
 * test builds two scenes of objects carrying a self-checking component and steps 150 frames. Each
 * hook a component receives is checked against flags it keeps, and about 8 in 100 hooks call back
 * into the shared run state for another random change, so changes nest inside hooks. After each
 * frame a separate walk compares the scene tree with the engine's component list. The run must be
 * entered in the engine table before the host starts, since components look it up there and check
 * nothing without it.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Platform.Tests.Scenes;

/// <summary>
/// Random structural changes made from inside every hook, routine and delayed call (creating, copying, removing now or
/// later, activating, switching on and off, reparenting, keeping across loads, loading, starting and stopping routines),
/// played from a seed at three frame rates: every component's hooks must come in a legal order, no routine may run on
/// what is gone or inactive nor a delayed call on what is gone, and after every frame the scene must hold exactly its live objects, with
/// hooks in step with the flags.
/// </summary>
public class LifecycleFuzzTests
{
    /// <summary>The run each engine plays, found from the components' own hooks.</summary>
    static readonly ConditionalWeakTable<Engine, Chaos> Runs = [];

    /// <summary>The shared state of one fuzzed run.</summary>
    public sealed class Chaos
    {
        public required Engine engine;
        public SceneObject? template;
        /// <summary>
        /// Collected, not thrown: an exception from a hook is only logged as a hook failure, so the
        /// test asserts on this list at the end.
        /// </summary>
        public List<string> violations = [];
        /// <summary>
        /// Counts the Act calls now on the stack, so it is 0 between changes.
        /// </summary>
        public int depth;
        /// <summary>
        /// Numbers the object names and feeds the final check; copies made by Instantiate do not
        /// count.
        /// </summary>
        public int made;

        /// <summary>
        /// Choices draw from the engine's own source, so a seed replays the same run; one draw
        /// added or removed shifts every later choice.
        /// </summary>
        RandomSource Random => engine.Random;

        bool Chance(float p) => Random.Value < p;

        /// <summary>
        /// Lists parents before children, inactive objects included. A removed object is skipped
        /// with everything below it.
        /// </summary>
        List<SceneObject> LiveObjects()
        {
            var list = new List<SceneObject>();
            void Walk(SceneObject o)
            {
                if (!o.IsAlive) return;
                list.Add(o);
                foreach (var c in o.Transform.Children) Walk(c.SceneObject);
            }
            foreach (var r in engine.Objects.Roots.ToArray()) Walk(r);
            return list;
        }

        /// <summary>
        /// An empty list gives null without drawing a number. The upper bound of Range must be
        /// exclusive for the index to stay in the list.
        /// </summary>
        T? Pick<T>(List<T> list) where T : class => list.Count == 0 ? null : list[Random.Range(0, list.Count)];

        public SceneObject Make(Transform? parent)
        {
            var obj = engine.Objects.Create("obj " + made++, parent);
            obj.AddComponent<Chaotic>();
            return obj;
        }

        /// <summary>One random change, at most a few levels deep when hooks call back into it.</summary>
        public void Act(string from)
        {
            // Bounds the recursion through hooks and the batch case: three nested calls run and a
            // fourth returns at once.
            if (depth >= 3) return;
            depth++;
            try
            {
                // A snapshot from before the change. With nothing alive, target is null and the
                // cases that need one do nothing.
                var live = LiveObjects();
                var target = Pick(live);
                // Cases 0 to 16 are listed, so only 17 reaches the default.
                switch (Random.Range(0, 18))
                {
                    case 0:
                        if (live.Count < 60) using (engine.Objects.Batch()) Make(Chance(0.5f) ? target?.Transform : null);
                        break;
                    case 1:
                        if (live.Count < 60) Make(Chance(0.5f) ? target?.Transform : null);
                        break;
                    case 2:
                        // The limit is tested before copying, and the template has a child, so 59
                        // live objects can become 61.
                        if (live.Count < 60 && template != null)
                        {
                            engine.Objects.Instantiate(template, Chance(0.5f) ? target?.Transform : null);
                        }
                        break;
                    case 3:
                        // The 0.05 delay is shorter than one frame of 0.11 but spans more than
                        // seven frames of 0.007, leaving time for other changes to reach the
                        // object first.
                        if (target != null) engine.Objects.Destroy(target, Chance(0.3f) ? 0.05f : 0f);
                        break;
                    case 4:
                        if (target != null) engine.Objects.DestroyImmediate(target);
                        break;
                    case 5:
                        // Without a target the list is empty, Pick returns null and the pattern
                        // fails, so nothing happens.
                        if (Pick(target?.GetComponents<Chaotic>() ?? []) is { } victim)
                        {
                            if (Chance(0.5f)) engine.Objects.Destroy(victim);
                            else engine.Objects.DestroyImmediate(victim);
                        }
                        break;
                    case 6:
                        target?.SetActive(Chance(0.5f));
                        break;
                    case 7:
                        if (Pick(target?.GetComponents<Chaotic>() ?? []) is { } toggled) toggled.Enabled = !toggled.Enabled;
                        break;
                    case 8:
                        target?.AddComponent<Chaotic>();
                        break;
                    case 9:
                        if (target != null && Pick(live) is { } newParent)
                        {
                            // Walks from the new parent up to its root, itself included, because
                            // parenting an object below itself would make a cycle. With B under A,
                            // moving A to B meets A on the way up, so A becomes a root instead.
                            bool descendant = false;
                            for (var t = newParent.Transform; t != null; t = t.Parent) descendant |= t == target.Transform;
                            target.Transform.SetParent(descendant || Chance(0.3f) ? null : newParent.Transform);
                        }
                        break;
                    case 10:
                        // The extra one in ten makes this about 1 change in 180; loads tear down
                        // the old scene, so frequent ones would leave little to change.
                        if (Chance(0.1f)) engine.Scenes.Load(Random.Range(0, engine.Scenes.Count));
                        break;
                    case 11:
                        if (Pick(target?.GetComponents<Chaotic>() ?? []) is { IsActiveAndEnabled: true } runner) runner.StartRoutine(runner.Wander());
                        break;
                    case 12:
                        if (target != null) engine.Objects.KeepAcrossLoads(target);
                        break;
                    case 13:
                        if (Pick(target?.GetComponents<Chaotic>() ?? []) is { } caller) caller.Invoke(nameof(Chaotic.Poke), Chance(0.5f) ? 0f : 0.04f);
                        break;
                    case 14:
                        if (Pick(target?.GetComponents<Chaotic>() ?? []) is { } later) engine.Objects.Destroy(later, 0.05f);
                        break;
                    case 15:
                        if (Pick(target?.GetComponents<Chaotic>() ?? []) is { } stopper) stopper.StopAllRoutines();
                        break;
                    case 16:
                        if (Chance(0.1f)) engine.Scenes.Reload();
                        break;
                    default:
                        // Both changes share one batch and run one level deeper; at the third
                        // level they return at once.
                        using (engine.Objects.Batch())
                        {
                            Act(from);
                            Act(from);
                        }
                        break;
                }
            }
            finally
            {
                // Must run even when a change throws: a depth stuck at 3 would turn every later
                // change into a no-op.
                depth--;
            }
        }
    }

    /// <summary>Checks its own hooks against the lifecycle as they come, and sometimes changes the scene from them.</summary>
    public sealed class Chaotic : Component
    {
        /// <summary>
        /// What the hooks have reported so far. Hooks do not run on templates, so a copy starts
        /// with all four false.
        /// </summary>
        bool created, enabled, started, destroyed;

        public bool HooksSayEnabled => enabled;

        Chaos? chaos => Runs.TryGetValue(Engine, out var run) ? run : null;

        /// <summary>
        /// The legal function both tests the current flags and advances them, so it must be called
        /// once per hook. It runs before the random change, so hooks set off by that change already
        /// see the new state: a component switched off from its own OnEnable gets a legal Disable.
        /// </summary>
        void Hook(string name, Func<bool> legal)
        {
            if (chaos == null) return;
            if (destroyed || !legal()) chaos.violations.Add($"{name} of {this} after {(destroyed ? "its destroy" : $"created={created} enabled={enabled} started={started}")}");
            if (Engine.Random.Value < 0.08f) chaos.Act(name);
        }

        /// <summary>
        /// The assignment yields true, so the first call passes and sets the flag; a second fails
        /// on !created.
        /// </summary>
        protected internal override void OnCreate() => Hook("Create", () => !created && (created = true));

        protected internal override void OnEnable() => Hook("Enable", () => created && !enabled && (enabled = true));

        protected internal override void OnStart() => Hook("Start", () => enabled && !started && (started = true));

        protected internal override void PhysicsTick() => Hook("PhysicsTick", () => started && enabled);

        protected internal override void Tick() => Hook("Tick", () => started && enabled);

        protected internal override void LateTick() => Hook("LateTick", () => started && enabled);

        /// <summary>
        /// The assignment yields false and is negated, so a legal call passes while clearing the
        /// flag.
        /// </summary>
        protected internal override void OnDisable() => Hook("Disable", () => enabled && !(enabled = false));

        protected internal override void OnDestroy()
        {
            Hook("Destroy", () => created && !enabled);
            // Set after Hook, or the destroy hook would report itself. Later hooks, delayed calls
            // and routine steps are then violations.
            destroyed = true;
        }

        /// <summary>
        /// Only destruction is checked: a delayed call may still arrive on an inactive object.
        /// </summary>
        public void Poke()
        {
            if (destroyed) chaos?.violations.Add($"delayed call of {this} after its destroy");
            chaos?.Act("poke");
        }

        /// <summary>
        /// Waits three times, each time in one of four ways. A quarter of the waits start another
        /// Wander, on average 0.75 per routine, so the nesting dies out.
        /// </summary>
        public IEnumerator Wander()
        {
            for (int i = 0; i < 3; i++)
            {
                switch (Engine.Random.Range(0, 4))
                {
                    case 0: yield return null; break;
                    case 1: yield return WaitForPhysicsStep.Instance; break;
                    case 2: yield return new WaitSeconds(0.03f); break;
                    default: yield return StartRoutine(Wander()); break;
                }
                // Checks the object's activity but not Enabled, since a routine may go on while
                // its component is switched off.
                if (destroyed || !SceneObject.ActiveInHierarchy) chaos?.violations.Add($"routine of {this} went on after its {(destroyed ? "destroy" : "object was deactivated")}");
                chaos?.Act("routine");
            }
        }
    }

    /// <summary>
    /// Runs between frames, when end-of-frame removals are done, so anything removed but still
    /// present is a problem.
    /// </summary>
    static void CheckScene(Engine engine, List<string> problems, long frame)
    {
        var reachable = new HashSet<Component>();
        void Walk(SceneObject o)
        {
            if (!o.IsAlive) problems.Add($"frame {frame}: removed '{o.Name}' is still in the scene tree");
            foreach (var c in o.Components)
            {
                if (!c.IsAlive) continue;
                reachable.Add(c);
                if (c is Chaotic ch && ch.HooksSayEnabled != ch.IsActiveAndEnabled)
                    problems.Add($"frame {frame}: {ch} is {(ch.IsActiveAndEnabled ? "" : "not ")}active and enabled, but its hooks say otherwise (state {ch.state})");
            }
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var root in engine.Objects.Roots)
        {
            if (root.Parent != null) problems.Add($"frame {frame}: root '{root.Name}' has a parent");
            Walk(root);
        }
        if (engine.Objects.Roots.Distinct().Count() != engine.Objects.Roots.Count) problems.Add($"frame {frame}: a root is listed twice");
        foreach (var c in engine.Objects.AllComponents)
        {
            if (!c.IsAlive) problems.Add($"frame {frame}: removed {c} is still listed");
            else if (!reachable.Contains(c)) problems.Add($"frame {frame}: {c} is listed but not in the scene tree");
        }
        // With the loop above this compares both directions, so the list and the tree must hold
        // the same components.
        foreach (var c in reachable)
            if (!engine.Objects.AllComponents.Contains(c)) problems.Add($"frame {frame}: {c} is in the scene tree but not listed");
    }

    /// <summary>
    /// A fixed run of seeds, and two further ones that once found a fault the run misses (an on disable that woke its
    /// own object left a later component of it disabled).
    /// </summary>
    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 300), 5262, 8481];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomChangesFromEveryHook_KeepTheLifecycleLegal(int seed)
    {
        using var w = new TestWorld(seed);
        var chaos = new Chaos { engine = w.Engine };
        Runs.Add(w.Engine, chaos);
        var template = w.Engine.Objects.CreateTemplate("template");
        template.AddComponent<Chaotic>();
        var child = w.Engine.Objects.CreateTemplate("template child", template.Transform);
        child.AddComponent<Chaotic>();
        // Copies get a child that is inactive from the start, whose hooks must wait until
        // something activates it.
        child.SetActive(false);
        chaos.template = template;
        void Build(Engine e)
        {
            // Unless hooks change the scene meanwhile, 0, 3 and 6 become roots and the others go
            // under the latest root, giving groups of 3, 3 and 2.
            for (int i = 0; i < 8; i++) chaos.Make(i % 3 == 0 ? null : e.Objects.Roots[^1].Transform);
            if (e.Random.Value < 0.3f) e.Objects.KeepAcrossLoads(e.Objects.Roots[0]);
        }
        w.Scene("A", Build);
        w.Scene("B", Build);
        // 0.11 outlasts every delay used here (0.03 to 0.05), while 0.007 spreads each over
        // several frames. Seeds 5262 and 8481 both divide by 3 and run at 0.11.
        w.Host.FrameTime = seed % 3 == 0 ? 0.11f : seed % 3 == 1 ? 0.03f : 0.007f;
        w.Start();

        var problems = new List<string>();
        for (int frame = 1; frame <= 150; frame++)
        {
            w.Host.Step();
            CheckScene(w.Engine, problems, frame);
            // Frames 40, 80 and 120 ask for scenes 1, 0 and 1, unless a load is already waiting.
            if (frame % 40 == 0 && !w.Engine.Scenes.LoadPending) w.Engine.Scenes.Load(frame / 40 % 2);
        }

        Assert.Empty(chaos.violations);
        Assert.Empty(problems);
        Assert.Empty(w.Engine.HookFailures.Select(f => $"{f.Hook} of {f.Component}: {f.Error}"));
        // The first scene makes 8 objects and each later load 8 more.
        Assert.True(chaos.made > 20, $"only {chaos.made} objects were made: the run changed too little to test anything");
    }
}
