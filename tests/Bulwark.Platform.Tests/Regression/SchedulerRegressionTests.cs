/*
 * Checks when timed routines resume, end or fail, by letting components write step or frame
 * numbers into lists. A routine runs up to its first yield inside StartRoutine and goes on during
 * later host steps, so the expected marks depend on how many steps a test makes. Make hands out a
 * world already stepped once, which is why routines started by the tests begin at frame 1.
 * Failures do not reach the test as exceptions; they are read from the engine's hook failures or
 * its log.
 */
using System.Collections;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Platform.Tests.Regression;

/// <summary>Faults of timed routines found by probing the scheduler; each test failed before its fix.</summary>
public class SchedulerRegressionTests
{
    public sealed class StepWaiter : Component
    {
        public List<long> steps = [];
        /// <summary>
        /// Lets the first physics tick alone start a routine, so the list ends up with exactly one
        /// pair of numbers.
        /// </summary>
        bool waiting;

        protected internal override void PhysicsTick()
        {
            if (waiting) return;
            waiting = true;
            StartRoutine(WaitOneStep());
        }

        IEnumerator WaitOneStep()
        {
            // Runs within the physics tick that starts the routine, so this is the number of the
            // current step, n; the entry after the yield has to be n + 1.
            steps.Add(Engine.Time.PhysicsStepCount);
            yield return WaitForPhysicsStep.Instance;
            steps.Add(Engine.Time.PhysicsStepCount);
        }
    }

    [Fact]
    public void WaitingForAPhysicsStepFromAPhysicsTick_ResumesInTheNextStep()
    {
        using var w = new TestWorld();
        w.Scene("A", e => e.Objects.Create("waiter").AddComponent<StepWaiter>());
        w.Start();
        w.Host.Step(5);
        var waiter = w.Engine.Objects.FindObjectOfType<StepWaiter>()!;
        Assert.Equal(2, waiter.steps.Count);
        // Resuming later in the same step would give two equal numbers, and skipping a step a
        // difference of two.
        Assert.Equal(waiter.steps[0] + 1, waiter.steps[1]);
    }

    public sealed class Yielder : Component
    {
        public List<string> marks = [];

        /// <summary>
        /// Needs four runs to finish: started in frame 1 it marks 0, 1 and 2 in frames 1 to 3 and
        /// its end in frame 4.
        /// </summary>
        public IEnumerator Inner()
        {
            for (int i = 0; i < 3; i++)
            {
                marks.Add($"inner {i} @{Engine.Time.FrameCount}");
                yield return null;
            }
            marks.Add($"inner end @{Engine.Time.FrameCount}");
        }

        public IEnumerator WaitsForRoutine()
        {
            marks.Add($"outer @{Engine.Time.FrameCount}");
            yield return StartRoutine(Inner());
            marks.Add($"outer after @{Engine.Time.FrameCount}");
        }

        /// <summary>
        /// The function is called only when the yield is reached, so a routine can wait for one
        /// that is created after it.
        /// </summary>
        public IEnumerator WaitsFor(Func<Routine> other, bool afterAFrame = false)
        {
            if (afterAFrame) yield return null;
            yield return other();
            marks.Add($"went on @{Engine.Time.FrameCount}");
        }

        public IEnumerator YieldsSomethingUnknown()
        {
            marks.Add("before");
            yield return "soon";
            marks.Add("after");
        }
    }

    /// <summary>
    /// The world is returned undisposed and belongs to the caller, which must dispose it.
    /// </summary>
    static (TestWorld, Yielder) Make()
    {
        var w = new TestWorld();
        w.Scene("A", e => e.Objects.Create("yielder").AddComponent<Yielder>());
        w.Start();
        w.Host.Step();
        return (w, w.Engine.Objects.FindObjectOfType<Yielder>()!);
    }

    [Fact]
    public void YieldingARoutine_WaitsForItsEnd()
    {
        var (w, y) = Make();
        using var _ = w;
        y.StartRoutine(y.WaitsForRoutine());
        w.Host.Step(6);
        // The inner routine starts in the same frame as the outer one, and the outer resumes in
        // the very frame the inner ends, without losing a frame.
        Assert.Equal(["outer @1", "inner 0 @1", "inner 1 @2", "inner 2 @3", "inner end @4", "outer after @4"], y.marks);
    }

    [Fact]
    public void YieldingAnUnknownObject_FailsAtTheYield()
    {
        var (w, y) = Make();
        using var _ = w;
        var routine = y.StartRoutine(y.YieldsSomethingUnknown());
        w.Host.Step(3);
        // The missing "after" shows that the routine was ended at the bad yield and not resumed,
        // though two more marks' worth of frames went by.
        Assert.Equal(["before"], y.marks);
        Assert.True(routine.IsDone);
        var failure = Assert.Single(w.Engine.HookFailures);
        Assert.IsType<InvalidOperationException>(failure.Error);
        Assert.Contains("String", failure.Error.Message);
    }

    [Fact]
    public void AWaitedRoutineThatIsStopped_LetsItsWaiterGoOnAtTheNextFrame()
    {
        var (w, y) = Make();
        using var _ = w;
        var inner = y.StartRoutine(y.Inner());
        y.StartRoutine(y.WaitsFor(() => inner));
        w.Host.Step();
        // By now the inner routine has marked frames 1 and 2. Stopping it counts as its end, so
        // the waiter resumes in frame 3 and "inner 2" is never written.
        y.StopRoutine(inner);
        w.Host.Step();
        Assert.Equal(["inner 0 @1", "inner 1 @2", "went on @3"], y.marks);
    }

    [Fact]
    public void RoutinesWaitingForEachOther_Fail()
    {
        var (w, y) = Make();
        using var _ = w;
        Routine? second = null;
        // The variable is still null here; the extra frame delays the call until the next line has
        // assigned it. In frame 2 the first waits for the second, and the second then closes the
        // circle and is the one that fails.
        var first = y.StartRoutine(y.WaitsFor(() => second!, afterAFrame: true));
        second = y.StartRoutine(y.WaitsFor(() => first, afterAFrame: true));
        w.Host.Step();
        Assert.True(second.IsDone);
        Assert.Contains("waits for it", Assert.Single(w.Engine.HookFailures).Error.Message);
        // The first one waited for a routine that ended (by failing), so it goes on at once.
        Assert.Equal(["went on @2"], y.marks);
    }

    [Fact]
    public void ARoutineStartedOnAnInactiveObject_DoesNotRunAndIsLoggedOnce()
    {
        var (w, y) = Make();
        using var _ = w;
        y.SceneObject.SetActive(false);
        var first = y.StartRoutine(y.Inner());
        var second = y.StartRoutine(y.Inner());
        w.Host.Step(4);

        Assert.True(first.IsDone && second.IsDone);
        // Not even the part before the first yield may run, yet both routines count as done.
        Assert.Empty(y.marks);
        Assert.Equal(0, w.Engine.Scheduler.RunningRoutines);
        // Two refused starts on the same component give one log line.
        Assert.Single(w.Engine.Log.Lines, l => l.Text.Contains("routine of yielder (Yielder) was not started", StringComparison.Ordinal));
    }
}
