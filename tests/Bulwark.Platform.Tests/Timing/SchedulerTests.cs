using System.Collections;
using Bulwark.Platform.Scenes;
using Bulwark.Platform.Timing;

namespace Bulwark.Platform.Tests.Timing;

public class SchedulerTests
{
    public sealed class Clocked : Component
    {
        public List<(string What, double GameTime, double RealTime)> marks = [];

        void Mark(string what) => marks.Add((what, Engine.Time.Time, Engine.Time.UnscaledTime));

        public void Release() => Mark("Release");

        public void ResetTimer() => Mark("ResetTimer");

        public Clocked? other;

        public void CancelOther()
        {
            Mark("CancelOther");
            other!.CancelInvoke();
        }

        public IEnumerator Waits()
        {
            Mark("start");
            yield return new WaitSeconds(1f);
            Mark("game 1s");
            yield return new WaitRealSeconds(1f);
            Mark("real 1s");
            yield return null;
            Mark("next frame");
        }

        public IEnumerator Counts()
        {
            for (int i = 0; ; i++)
            {
                Mark("step " + i);
                yield return null;
            }
        }

        public IEnumerator PerPhysicsStep()
        {
            while (true)
            {
                Mark("physics");
                yield return WaitForPhysicsStep.Instance;
            }
        }
    }

    static (TestWorld World, Clocked Clock) Make()
    {
        var w = new TestWorld();
        w.Scene("A", e => e.Objects.Create("clock").AddComponent<Clocked>());
        w.Start();
        return (w, w.Engine.Objects.FindObjectOfType<Clocked>()!);
    }

    [Fact]
    public void DelayedCallsAndRoutines_RunOnGameTime_ExceptRealTimeWaits_UnderTimeScale()
    {
        var (w, clock) = Make();
        using var _ = w;
        w.Engine.Time.TimeScale = 0.2f;
        clock.Invoke(nameof(Clocked.Release), 1f);
        clock.StartRoutine(clock.Waits());
        w.Host.RunFor(8f);
        double Real(string what) => clock.marks.Single(m => m.What == what).RealTime;
        double Game(string what) => clock.marks.Single(m => m.What == what).GameTime;
        // One game second takes five real seconds at a scale of 0.2.
        Assert.InRange(Real("Release"), 5.0, 5.0 + 1.5 / 60);
        Assert.InRange(Game("Release"), 1.0, 1.0 + 0.3 / 60);
        Assert.InRange(Real("game 1s"), 5.0, 5.0 + 1.5 / 60);
        Assert.InRange(Real("real 1s") - Real("game 1s"), 1.0, 1.0 + 1.5 / 60);
        Assert.InRange(Real("next frame") - Real("real 1s"), 0.9 / 60, 1.1 / 60);
    }

    [Fact]
    public void RepeatingCall_RunsEveryInterval_UntilCancelledByName()
    {
        var (w, clock) = Make();
        using var _ = w;
        clock.InvokeRepeating(nameof(Clocked.ResetTimer), 0.5f, 0.25f);
        w.Host.RunFor(1.5f);
        Assert.Equal(5, clock.marks.Count);
        Assert.True(clock.IsInvoking(nameof(Clocked.ResetTimer)));
        clock.CancelInvoke(nameof(Clocked.ResetTimer));
        w.Host.RunFor(1f);
        Assert.Equal(5, clock.marks.Count);
        Assert.False(clock.IsInvoking(nameof(Clocked.ResetTimer)));
    }

    [Fact]
    public void UnknownMethodName_IsAnErrorAtTheCall()
    {
        var (w, clock) = Make();
        using var _ = w;
        var e = Assert.Throws<ArgumentException>(() => clock.Invoke("Relase", 1f));
        Assert.Contains("Clocked has no parameterless method 'Relase'", e.Message);
        Assert.Equal(0, w.Engine.Scheduler.PendingCalls);
    }

    [Fact]
    public void StoppedRoutine_EndsWhereItIs_AndRemovalCancelsEverything()
    {
        var (w, clock) = Make();
        using var _ = w;
        var routine = clock.StartRoutine(clock.Counts());
        w.Host.Step(3);
        clock.StopRoutine(routine);
        w.Host.Step(3);
        Assert.Equal(["step 0", "step 1", "step 2", "step 3"], clock.marks.Select(m => m.What));
        Assert.True(routine.IsDone);

        clock.StartRoutine(clock.Counts());
        clock.Invoke(nameof(Clocked.Release), 0.1f);
        w.Engine.Objects.Destroy(clock.SceneObject);
        w.Host.Step(30);
        Assert.Equal(0, w.Engine.Scheduler.RunningRoutines);
        Assert.Equal(0, w.Engine.Scheduler.PendingCalls);
        Assert.DoesNotContain(clock.marks, m => m.What == "Release");
    }

    [Fact]
    public void DeactivatingTheObject_StopsItsRoutines()
    {
        var (w, clock) = Make();
        using var _ = w;
        clock.StartRoutine(clock.Counts());
        w.Host.Step();
        clock.SceneObject.SetActive(false);
        w.Host.Step(3);
        Assert.Equal(2, clock.marks.Count);
    }

    [Fact]
    public void AHitchOfTwoSeconds_IsClampedToAThird_AndRunsAtMostEightSteps()
    {
        var (w, clock) = Make();
        using var _ = w;
        clock.StartRoutine(clock.PerPhysicsStep());
        clock.marks.Clear();
        w.Engine.RunFrame(2f);
        Assert.Equal(1f / 3f, w.Engine.Time.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 3f, w.Engine.Time.FrameDeltaTime, 6);
        Assert.Equal(8, clock.marks.Count);
        // The rest of the third was dropped: a normal frame after it runs its usual share.
        clock.marks.Clear();
        w.Engine.RunFrame(0.02f);
        Assert.Single(clock.marks);
    }

    [Fact]
    public void FixedSteps_FollowGameTime()
    {
        var (w, clock) = Make();
        using var _ = w;
        long before = w.Engine.Time.PhysicsStepCount;
        w.Host.RunFor(1f);
        Assert.Equal(50, w.Engine.Time.PhysicsStepCount - before);
        w.Engine.Time.TimeScale = 0.2f;
        before = w.Engine.Time.PhysicsStepCount;
        w.Host.RunFor(1f);
        Assert.InRange(w.Engine.Time.PhysicsStepCount - before, 9, 11);
        w.Engine.Time.TimeScale = 0f;
        before = w.Engine.Time.PhysicsStepCount;
        w.Host.RunFor(1f);
        Assert.Equal(0, w.Engine.Time.PhysicsStepCount - before);
    }

    [Fact]
    public void ACallCancelledByAnEarlierCallOfTheSameFrame_DoesNotRun()
    {
        var (w, first) = Make();
        using var _ = w;
        var second = first.SceneObject.AddComponent<Clocked>();
        first.other = second;
        first.Invoke(nameof(Clocked.CancelOther), 0.5f);
        second.Invoke(nameof(Clocked.Release), 0.5f);
        second.InvokeRepeating(nameof(Clocked.ResetTimer), 0.5f, 0.1f);
        w.Host.RunFor(1f);
        Assert.Equal(["CancelOther"], first.marks.Select(m => m.What));
        Assert.Empty(second.marks);
        Assert.Equal(0, w.Engine.Scheduler.PendingCalls);
    }
}
