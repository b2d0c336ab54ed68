using Bulwark.Desktop.Rendering;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The posing threads: every job of a frame runs exactly once, whichever thread takes it, before its result is asked
/// for; a job that throws surfaces on the thread that waits, and the next frame runs as before.
/// </summary>
public sealed class ParallelJobsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryJob_RunsOncePerFrame_BeforeItsResultIsAskedFor(int workers)
    {
        using var jobs = new ParallelJobs(workers, "test");
        var runs = new int[200];
        var results = new int[200];
        int frame = 0;
        Action<int> job = i =>
        {
            Interlocked.Increment(ref runs[i]);
            results[i] = frame * 1000 + i;
        };
        for (frame = 1; frame <= 300; frame++)
        {
            // Frames of no jobs, of a few, and of more than the room first made for them.
            int count = frame % 7 == 0 ? 0 : frame % 5 == 0 ? 150 : frame % 11 + 1;
            Array.Clear(runs);
            jobs.Start(count, job);
            for (int i = 0; i < count; i++)
            {
                jobs.WaitFor(i);
                Assert.Equal(frame * 1000 + i, results[i]);
            }
            jobs.WaitAll();
            for (int i = 0; i < runs.Length; i++) Assert.Equal(i < count ? 1 : 0, runs[i]);
        }
    }

    [Fact]
    public void AJobThatThrows_SurfacesOnTheWaitingThread_AndTheNextFrameRuns()
    {
        using var jobs = new ParallelJobs(2, "test");
        var done = new bool[8];
        jobs.Start(8, i =>
        {
            if (i == 3) throw new InvalidOperationException("job 3 failed");
            done[i] = true;
        });
        var e = Assert.Throws<InvalidOperationException>(jobs.WaitAll);
        Assert.Equal("job 3 failed", e.Message);
        Assert.Equal(7, done.Count(d => d));

        Array.Clear(done);
        jobs.Start(8, i => done[i] = true);
        jobs.WaitAll();
        Assert.All(done, Assert.True);
        Assert.Throws<ArgumentOutOfRangeException>(() => jobs.WaitFor(8));
    }
}
