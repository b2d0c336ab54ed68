/*
 * Pins the order of hooks, physics steps, routines, delayed calls, tweens, modules, destruction
 * and scene changes within a frame. Probes and ModuleMarks append to one shared log, which the
 * test clears before each host step and compares whole afterwards. The probe in scene A causes the
 * later events from its own tick: it adds a second probe in frame 2, then destroys it and asks for
 * scene B in frame 3. A separate test covers a frame started from inside another.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Physics;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Platform.Tests.Hosting;

public class FrameOrderTests
{
    /// <summary>Records every hook; a busy probe also starts routines, a delayed call and a tween on start.</summary>
    public sealed class FrameProbe : Component
    {
        /// <summary>
        /// AddProbe replaces this list with the shared one after AddComponent returns, so a hook
        /// that ran earlier would write here and be missing from the test's log.
        /// </summary>
        public List<string> log = [];
        public string label = "";
        public bool busy;
        public Action<FrameProbe>? onTick;

        void Add(string what) => log.Add($"{label}.{what}");

        public void Call() => Add("Call");

        protected internal override void OnCreate() => Add("Create");

        protected internal override void OnEnable() => Add("Enable");

        protected internal override void OnSceneLoaded(SceneInfo scene) => Add("SceneLoaded:" + scene.Name);

        protected internal override void OnStart()
        {
            Add("Start");
            if (!busy) return;
            StartRoutine(EveryStep());
            StartRoutine(EveryFrame());
            StartRoutine(AfterAWhile());
            // The call, the timed routine and the tween all wait 0.05 s from frame 1. At 0.04 s a
            // frame, 0.04 s have passed in frame 2 and 0.08 s in frame 3, so all three come due in
            // frame 3.
            Invoke(nameof(Call), 0.05f);
            Engine.Tweens.MoveLocalX(SceneObject, 1f, 0.05f).SetOnComplete(() => Add("TweenDone"));
        }

        protected internal override void PhysicsTick() => Add("PhysicsTick");

        protected internal override void OnTriggerEntered(Collider other) => Add("TriggerEntered");

        protected internal override void Tick()
        {
            Add("Tick");
            onTick?.Invoke(this);
        }

        protected internal override void LateTick() => Add("LateTick");

        protected internal override void OnDisable() => Add("Disable");

        protected internal override void OnDestroy() => Add("Destroy");

        /// <summary>
        /// The count logged is that of the steps already finished, so the first step shows as 0 and
        /// each frame adds two numbers.
        /// </summary>
        IEnumerator EveryStep()
        {
            while (true)
            {
                yield return WaitForPhysicsStep.Instance;
                Add("Routine:step " + Engine.Time.PhysicsStepCount);
            }
        }

        /// <summary>
        /// It yields before it logs, so its first entry comes in the frame after the one that
        /// started it.
        /// </summary>
        IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Add("Routine:frame");
            }
        }

        IEnumerator AfterAWhile()
        {
            yield return new WaitSeconds(0.05f);
            Add("Routine:0.05s");
        }
    }

    /// <summary>Marks where the modules added after the engine's own (physics, tweens) run.</summary>
    sealed class ModuleMarks(List<string> log) : IEngineModule
    {
        public void PhysicsStep(float step) => log.Add("module.PhysicsStep");

        public void FrameAdvance(float deltaTime) => log.Add("module.FrameAdvance");
    }

    static FrameProbe AddProbe(Engine engine, string name, List<string> log)
    {
        var p = engine.Objects.Create(name).AddComponent<FrameProbe>();
        p.log = log;
        p.label = name;
        return p;
    }

    [Fact]
    public void AFrame_RunsEveryPhaseInTheDocumentedOrder()
    {
        using var w = new TestWorld();
        var log = w.Record;
        w.Engine.AddModule(new ModuleMarks(log));
        FrameProbe? made = null;
        w.Scene("A", e =>
        {
            var a = AddProbe(e, "a", log);
            a.busy = true;
            // Without gravity the sphere stays in the zone. Even after the tween to x = 1 it
            // reaches only 1.5, inside the box's half-width of 2, so it enters just once, in the
            // first step.
            a.SceneObject.AddComponent<RigidBody>().UseGravity = false;
            a.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
            var zone = e.Objects.Create("zone").AddComponent<BoxCollider>();
            zone.Size = new Vector3(4, 4, 4);
            zone.IsTrigger = true;
            a.onTick = p =>
            {
                // The batch holds back Create and Enable until AddProbe has set the log and label;
                // both then run inside a's tick, before any routine resumes.
                if (p.Engine.Time.FrameCount == 2)
                    using (p.Engine.Objects.Batch()) made = AddProbe(p.Engine, "c", log);
                if (p.Engine.Time.FrameCount != 3) return;
                // Neither request acts at once: c and a still get their LateTick in this frame,
                // then c is destroyed, and only after that is the scene swapped.
                p.Destroy(made!.SceneObject);
                p.Engine.Scenes.Load("B");
            };
        });
        w.Scene("B", e => AddProbe(e, "b", log));
        // Two fixed steps of 0.02 s a frame.
        w.Host.FrameTime = 0.04f;
        w.Start();
        // Starting the world loads the scene but runs no OnStart; that waits for the first frame.
        Assert.Equal(["a.Create", "a.Enable", "a.SceneLoaded:A"], log);

        List<string> Frame()
        {
            // The list is cleared, not replaced, because the probes and the module hold this same
            // instance. The copy returned below survives the next clear.
            log.Clear();
            w.Host.Step();
            return [.. log];
        }

        Assert.Equal(
            ["a.Start", "a.PhysicsTick", "a.Routine:step 0", "a.TriggerEntered", "module.PhysicsStep",
             "a.PhysicsTick", "a.Routine:step 1", "module.PhysicsStep",
             "a.Tick", "module.FrameAdvance", "a.LateTick"],
            Frame());
        Assert.Equal(
            ["a.PhysicsTick", "a.Routine:step 2", "module.PhysicsStep", "a.PhysicsTick", "a.Routine:step 3", "module.PhysicsStep",
             "a.Tick", "c.Create", "c.Enable", "a.Routine:frame", "module.FrameAdvance", "a.LateTick"],
            Frame());
        Assert.Equal(
            ["c.Start", "a.PhysicsTick", "c.PhysicsTick", "a.Routine:step 4", "module.PhysicsStep",
             "a.PhysicsTick", "c.PhysicsTick", "a.Routine:step 5", "module.PhysicsStep",
             "a.Tick", "c.Tick", "a.Routine:frame", "a.Routine:0.05s", "a.Call", "a.TweenDone", "module.FrameAdvance",
             "a.LateTick", "c.LateTick",
             "c.Disable", "c.Destroy",
             "a.Disable", "a.Destroy", "b.Create", "b.Enable", "b.SceneLoaded:B"],
            Frame());
        // The module belongs to the engine, so its marks go on after scene A is gone, while a's
        // routines end with it.
        Assert.Equal(
            ["b.Start", "b.PhysicsTick", "module.PhysicsStep", "b.PhysicsTick", "module.PhysicsStep",
             "b.Tick", "module.FrameAdvance", "b.LateTick"],
            Frame());
        Assert.Empty(w.Engine.HookFailures);
    }

    /// <summary>Tries to run a frame of its own from its tick.</summary>
    public sealed class NestedFrame : Component
    {
        protected internal override void Tick() => Engine.RunFrame(0.02f);
    }

    [Fact]
    public void AFrameRunFromInsideAFrame_IsRefused()
    {
        using var w = new TestWorld();
        w.Scene("A", e => e.Objects.Create("nested").AddComponent<NestedFrame>());
        w.Start();
        w.Host.Step();
        // The outer frame is counted once and completes; the refusal is recorded as a failure of
        // the Tick hook and does not escape from Step.
        Assert.Equal(1, w.Engine.Time.FrameCount);
        Assert.Contains("RunFrame was called during a frame", Assert.Single(w.Engine.HookFailures).Error.Message);
    }
}
