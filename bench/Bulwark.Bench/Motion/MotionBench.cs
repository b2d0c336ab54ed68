/*
 * Steps a synthetic scene and reports time per frame and managed allocation, doubling as a check:
 * the exit code is 0 only when the measured frames allocate nothing on the calling thread and no
 * hook has failed. Run reads the options, registers Build as the scene's builder, starts a
 * headless host, warms it up and then times each step. Build fills the scene with tweens, particle
 * systems and rigs. The rigs share the one controller from EnemyController, and the Cycle
 * component on each rig sets that controller's parameters so that the states keep changing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bulwark.Platform.Animation;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Hosting;
using Bulwark.Platform.Particles;
using Bulwark.Platform.Rendering;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Tweening;

namespace Bulwark.Bench.Motion;

/// <summary>
/// Frame cost of the motion facilities: endless tweens of every kind, looping particle systems kept full, and
/// optionally animated enemy rigs, stepped headless at 60 frames per second.
/// <c>dotnet run -c Release --project bench/Bulwark.Bench -- motion [--tweens 500] [--systems 50] [--particles 100] [--rigs 0] [--frames 3000]</c>
/// </summary>
internal static class MotionBench
{
    /// <summary>
    /// Options it does not know are ignored. The frame count must be at least 1, because the median
    /// and p99 index into the array of times.
    /// </summary>
    public static int Run(string[] args)
    {
        int tweens = Option(args, "--tweens", 500);
        int systems = Option(args, "--systems", 50);
        int particles = Option(args, "--particles", 100);
        int rigs = Option(args, "--rigs", 0);
        int frames = Option(args, "--frames", 3000);
        // Ten seconds at 60 frames a second: longer than the one-second particle lifetime and the
        // longest tween (1.1 s), and two and a half rounds of a rig's four-second cycle, so
        // start-up work stays out of the figures.
        const int warmUp = 600;

        using var engine = new Engine(new EngineOptions { Seed = 1 });
        // Stays null only when there are no rigs, and then Build's rig loop never runs to use it.
        var controller = rigs > 0 ? EnemyController() : null;
        engine.Scenes.List.Add("Motion", e => Build(e, tweens, systems, particles, rigs, controller));
        var host = new HeadlessHost(engine).Start();

        host.Step(warmUp);
        // Allocated before the byte counter is read, so that the array does not count as
        // allocation by the frames.
        var times = new double[frames];
        // Clears the garbage of set-up and warm-up first. The collection counter is read
        // afterwards, so this forced collection is not in the reported number.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen0 = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            // Raw timestamps are plain numbers, so timing a frame adds nothing to the bytes being
            // measured.
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Read before the object searches and report strings below, whose own allocations would
        // otherwise make the run fail.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int collections = GC.CollectionCount(0) - gen0;

        int bound = 0;
        foreach (var a in engine.Objects.FindObjectsOfType<Animator>())
            if (a.IsBound) bound++;
        int live = 0;
        foreach (var ps in engine.Objects.FindObjectsOfType<ParticleSystem>()) live += ps.ParticleCount;
        // Sorted in place for the median and p99: with 3000 frames they are the entries at index
        // 1500 and 2970. The frame order is lost here, but the mean comes from the separately
        // taken total.
        Array.Sort(times);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"motion: {engine.Tweens.Count} tweens, {systems} particle systems with {live} live particles, {bound} animated rigs, {engine.HookFailures.Count} hook failures"));
        Console.WriteLine(string.Create(c, $"frames measured: {frames} after {warmUp} warm-up frames"));
        Console.WriteLine(string.Create(c, $"time per frame: mean {total / frames:F4} ms, median {times[frames / 2]:F4} ms, p99 {times[(int)(frames * 0.99)]:F4} ms"));
        Console.WriteLine(string.Create(c, $"managed allocation while stepping: {bytes} bytes ({(double)bytes / frames:F1} per frame), gen-0 collections: {collections}"));
        // One allocated byte is enough for exit code 1; the times never affect the result.
        return bytes == 0 && engine.HookFailures.Count == 0 ? 0 : 1;
    }

    static void Build(Engine e, int tweens, int systems, int particles, int rigs, AnimatorController? controller)
    {
        var canvas = e.Objects.Create("Canvas");
        for (int i = 0; i < tweens; i++)
        {
            var obj = e.Objects.Create("Tweened" + i, canvas.Transform);
            // Integer division makes rows of 25: tween 27 sits at (2, 1).
            obj.Transform.LocalPosition = new Vector3(i % 25, i / 25, 0f);
            // Seven durations from 0.5 s to 1.1 s, so that the tweens do not all turn round on the
            // same frame.
            float duration = 0.5f + i % 7 * 0.1f;
            // Casting the index relies on the Ease values running from 0 without gaps.
            var ease = (Ease)(i % Enum.GetValues<Ease>().Length);
            // Every tween loops without end, so the load stays constant however many frames are
            // measured. With 500 tweens, the first two kinds get 84 each and the other four 83.
            switch (i % 6)
            {
                case 0: e.Tweens.ScaleLocal(obj, new Vector3(1.5f), duration).SetEase(ease).SetLoopPingPong(); break;
                case 1: e.Tweens.MoveLocalY(obj, obj.Transform.LocalPosition.Y + 1f, duration).SetEase(ease).SetLoopPingPong(); break;
                case 2: e.Tweens.RotateAround(obj, Vector3.UnitY, 115f, duration).SetEase(ease).SetLoopPingPong(); break;
                case 3: e.Tweens.Move(obj, new Vector3(0f, 0f, 10f), duration).SetEase(ease).SetLoopPingPong(); break;
                case 4: e.Tweens.MoveAnchored(obj.AddComponent<RectTransform>(), new Vector2(100f, 200f), duration).SetEase(ease).SetLoopPingPong(); break;
                default: e.Tweens.Alpha(obj.AddComponent<CanvasGroup>(), 0f, duration).SetDelay(0.1f).SetEase(ease).SetLoopPingPong(); break;
            }
        }
        // Shape repeats every three systems and simulation space every two, so six systems in a
        // row cover each pairing. The defaults give at most 50 × 100 = 5000 live particles.
        for (int i = 0; i < systems; i++)
        {
            var obj = e.Objects.Create("Effect" + i);
            obj.Transform.Position = new Vector3(i * 2f, 0f, 0f);
            var ps = obj.AddComponent<ParticleSystem>();
            // Lifetime 1 s at 'particles' per second keeps each system full.
            ps.settings = new ParticleSettings
            {
                duration = 1f,
                looping = true,
                maxParticles = particles,
                rateOverTime = particles,
                startLifetime = new FloatRange(1f, 1f),
                startSpeed = new FloatRange(2f, 5f),
                startSize = new FloatRange(0.1f, 0.3f),
                angularVelocity = new FloatRange(90f, 360f),
                gravity = 0.5f,
                drag = 0.5f,
                shape = (ParticleShape)(i % 3),
                simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local,
                endSize = 0.5f,
                fadeOut = 0.3f,
                mesh = ParticleMesh.Quad,
            };
        }
        // One set of meshes and one material for every rig, as the game's crowds share them.
        var meshes = RigMeshes.Low();
        var material = new Material(Color.FromHex("#F0443A"));
        for (int i = 0; i < rigs; i++)
        {
            var enemy = e.Objects.Create("Enemy" + i);
            // Rows of 20. Cycle takes its starting phase from X, so rigs in the same column, such
            // as 0 and 20, move in step.
            enemy.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            CharacterRig.Build(e, enemy, meshes, material);
            var animator = enemy.AddComponent<Animator>();
            animator.controller = controller;
            enemy.AddComponent<Ready>();
            enemy.AddComponent<Cycle>();
        }
    }

    /// <summary>Receives the recovery's animation event.</summary>
    sealed class Ready : Component
    {
        public int Calls;

        /// <summary>
        /// The Recover clip's event names this method as a string, so a rename must be made in both
        /// places.
        /// </summary>
        public void Readied() => Calls++;
    }

    /// <summary>Walks an enemy through run, push and recovery, over and over.</summary>
    sealed class Cycle : Component
    {
        Animator? animator;
        float clock;

        protected override void OnStart()
        {
            animator = GetComponent<Animator>();
            // Spreads the columns over the cycle: X = 10 starts at 3.7 s, X = 0 at 0.
            clock = SceneObject.Transform.Position.X * 0.37f;
        }

        protected override void Tick()
        {
            // Comparing the phase before and after the step fires each change once a round, on the
            // frame that crosses its mark. A wrap from 3.99 to 0.01 crosses no mark but makes now
            // smaller than before, which ends the run.
            float before = clock % 4f;
            clock += Engine.Time.DeltaTime;
            float now = clock % 4f;
            if (before < 0.5f && now >= 0.5f) animator!.SetBool("moving", true);
            if (before < 2f && now >= 2f) animator!.SetTrigger("pushed");
            if (before < 3f && now >= 3f) animator!.SetTrigger("released");
            if (now < before) animator!.SetBool("moving", false);
        }
    }

    /// <summary>A controller in the shape of the enemy's: idle, run on "moving", stagger on "pushed", recover on "released" with an event.</summary>
    static AnimatorController EnemyController()
    {
        static AnimatorController.Key K(float t, float x, float z = 0f) => new() { time = t, value = new Vector3(x, 0f, z), ease = Ease.InOutSine };
        static AnimatorController.Track T(string joint, params AnimatorController.Key[] keys) => new() { joint = joint, rotation = [.. keys] };
        // From phase 0, a rig goes from Idle to Run at 0.5 s, to Stagger at 2 s and to Recover at
        // 3 s. Recover's clip lasts 0.5 s, so "moving" is still set when it ends and the rig runs
        // again until the wrap at 4 s returns it to Idle. Looping clips with several keys end on
        // their first pose, which hides the seam.
        return new AnimatorController
        {
            name = "BenchEnemy",
            parameters = [new() { name = "moving", type = AnimatorParameterType.Bool }, new() { name = "pushed", type = AnimatorParameterType.Trigger }, new() { name = "released", type = AnimatorParameterType.Trigger }],
            states = [new() { name = "Idle", clip = "Idle" }, new() { name = "Run", clip = "Run" }, new() { name = "Stagger", clip = "Stagger" }, new() { name = "Recover", clip = "Recover" }],
            clips =
            [
                new() { name = "Idle", length = 2f, loop = true, tracks = [T("Torso", K(0, 0), K(1, 3), K(2, 0))] },
                new()
                {
                    name = "Run", length = 0.5f, loop = true,
                    tracks = [T("LegL", K(0, -35), K(0.25f, 35), K(0.5f, -35)), T("LegR", K(0, 35), K(0.25f, -35), K(0.5f, 35)), T("ArmL", K(0, 30), K(0.25f, -30), K(0.5f, 30)), T("ArmR", K(0, -30), K(0.25f, 30), K(0.5f, -30)), T("Torso", K(0, 10))],
                },
                new() { name = "Stagger", length = 0.6f, loop = true, tracks = [T("Torso", K(0, -20, 5), K(0.3f, -25, -5), K(0.6f, -20, 5)), T("ArmL", K(0, -140, -40)), T("ArmR", K(0, -140, 40))] },
                new() { name = "Recover", length = 0.5f, tracks = [T("Torso", K(0, -20), K(0.5f, 0)), T("ArmL", K(0, -140), K(0.5f, 0)), T("ArmR", K(0, -140), K(0.5f, 0))], events = [new() { time = 0.5f, method = "Readied" }] },
            ],
            transitions =
            [
                new() { from = "Any", to = "Stagger", conditions = [new() { parameter = "pushed" }] },
                new() { from = "Idle", to = "Run", conditions = [new() { parameter = "moving" }] },
                new() { from = "Run", to = "Idle", conditions = [new() { parameter = "moving", mode = AnimatorConditionMode.IfNot }] },
                new() { from = "Stagger", to = "Recover", conditions = [new() { parameter = "released" }] },
                new() { from = "Recover", to = "Run", conditions = [new() { parameter = "moving" }], hasExitTime = true },
                new() { from = "Recover", to = "Idle", hasExitTime = true },
            ],
        };
    }

    /// <summary>
    /// Uses the first occurrence of the name. A name that is missing, or last with no value after
    /// it, gives the fallback; a value that is not a whole number throws.
    /// </summary>
    static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
