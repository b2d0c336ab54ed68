using System.Runtime.ExceptionServices;

namespace Bulwark.Desktop.Rendering;

/// <summary>
/// A few worker threads that run a frame's numbered jobs while the thread that started them goes on drawing: it waits
/// for each job's result only when it needs it, and runs jobs itself meanwhile rather than stand idle. Each job must
/// write only its own results, so that what a frame draws does not depend on which thread ran which job or when. The
/// threads are made once, and a frame's jobs allocate nothing.
/// </summary>
internal sealed class ParallelJobs : IDisposable
{
    readonly Thread[] workers;
    readonly SemaphoreSlim wake = new(0);
    // The frame's jobs: its generation in the high half, the number of jobs in the low, published together so that
    // a worker never pairs one frame's count with another's jobs.
    long posted;
    // Per job: the generation that claimed it, and the generation whose run of it has finished.
    int[] claimed = new int[64];
    int[] done = new int[64];
    Action<int> run = static _ => { };
    int generation;
    int count;
    Exception? failure;
    volatile bool stopping;

    /// <param name="workers">Threads besides the caller's; none runs every job on the caller's thread.</param>
    /// <param name="name">The threads' name (numbered), as a profiler or debugger shows them.</param>
    public ParallelJobs(int workers, string name)
    {
        this.workers = new Thread[Math.Max(0, workers)];
        for (int i = 0; i < this.workers.Length; i++)
        {
            this.workers[i] = new Thread(Work) { IsBackground = true, Name = $"{name} {i + 1}" };
            this.workers[i].Start();
        }
    }

    /// <summary>Worker threads for the posing on a machine of <see cref="Environment.ProcessorCount"/> processors.</summary>
    public static int WorkersFor(int processors) => Math.Clamp(processors / 4, 0, 3);

    /// <summary>
    /// Starts jobs 0 to <paramref name="jobs"/> − 1, each a call of <paramref name="job"/> with its number (the last
    /// frame's jobs are finished first). The delegate should be made once, not per frame.
    /// </summary>
    public void Start(int jobs, Action<int> job)
    {
        WaitAll();
        if (jobs > claimed.Length)
        {
            // No worker reads the arrays now: every job of the last generation is done and none of this one is posted.
            int size = Math.Max(jobs, claimed.Length * 2);
            Array.Resize(ref claimed, size);
            Array.Resize(ref done, size);
        }
        run = job;
        count = jobs;
        generation++;
        Volatile.Write(ref posted, (long)generation << 32 | (uint)jobs);
        if (jobs > 0 && workers.Length > 0) wake.Release(Math.Min(workers.Length, jobs));
    }

    /// <summary>Returns once job <paramref name="index"/> of this frame has run, running it or others meanwhile.</summary>
    /// <exception cref="Exception">What a job of this frame threw, on whichever thread it ran.</exception>
    public void WaitFor(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"this frame has {count} jobs");
        Await(index);
        if (failure != null) Fail();
    }

    /// <summary>Returns once every job of this frame has run.</summary>
    public void WaitAll()
    {
        for (int i = 0; i < count; i++) Await(i);
        if (failure != null) Fail();
    }

    /// <summary>Returns once job <paramref name="index"/> of this frame has run, running it, or any other not yet taken, meanwhile.</summary>
    void Await(int index)
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref done[index]) != generation)
        {
            if (!TryRun(generation, count, index) && !TryRunAny(generation, count)) spin.SpinOnce(-1);
        }
    }

    void Fail()
    {
        var e = failure!;
        failure = null;
        ExceptionDispatchInfo.Capture(e).Throw();
    }

    /// <summary>Runs the first job of generation <paramref name="g"/> nobody has claimed; false when there is none.</summary>
    bool TryRunAny(int g, int jobs)
    {
        for (int i = 0; i < jobs; i++)
            if (TryRun(g, jobs, i)) return true;
        return false;
    }

    /// <summary>Runs job <paramref name="i"/> of generation <paramref name="g"/> unless another thread has claimed it.</summary>
    bool TryRun(int g, int jobs, int i)
    {
        var claims = claimed;
        if (i >= jobs || i >= claims.Length) return false;
        int c = Volatile.Read(ref claims[i]);
        // Generations only grow: a job claimed by a later one is not this generation's to run.
        if (c >= g || Interlocked.CompareExchange(ref claims[i], g, c) != c) return false;
        try
        {
            run(i);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
        }
        Volatile.Write(ref done[i], g);
        return true;
    }

    void Work()
    {
        while (true)
        {
            wake.Wait();
            if (stopping) return;
            long state = Volatile.Read(ref posted);
            int g = (int)(state >> 32), jobs = (int)(uint)state;
            while (TryRunAny(g, jobs))
            {
            }
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        WaitAll();
        stopping = true;
        if (workers.Length > 0) wake.Release(workers.Length);
        foreach (var w in workers) w.Join();
        wake.Dispose();
    }
}
