using System.Globalization;

namespace Bulwark.Desktop;

/// <summary>
/// Frame times of a run, and the bytes allocated on all threads over the frames counted, for the bench figures.
/// Room for <paramref name="capacity"/> frames (up to 100,000) is made up front, so that counting them allocates nothing.
/// </summary>
internal sealed class FrameStats(int capacity = 0)
{
    readonly List<double> milliseconds = new(Math.Clamp(capacity, 0, 100_000));
    long? allocatedBefore;
    long allocated;
    int allocationFrames;

    public int Count => milliseconds.Count;

    /// <summary>Bytes allocated a frame on all threads, from <see cref="BeginFrame"/> to <see cref="Add"/>; null when never begun.</summary>
    public double? AllocatedPerFrame => allocationFrames == 0 ? null : (double)allocated / allocationFrames;

    /// <summary>Marks the start of a frame that will be counted, for its allocations.</summary>
    public void BeginFrame() => allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

    /// <summary>Counts a frame of <paramref name="ms"/>, and its allocations when <see cref="BeginFrame"/> began it.</summary>
    public void Add(double ms)
    {
        milliseconds.Add(ms);
        if (allocatedBefore is not { } before) return;
        allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
        allocationFrames++;
        allocatedBefore = null;
    }

    public void AddAll(FrameStats other)
    {
        milliseconds.AddRange(other.milliseconds);
        allocated += other.allocated;
        allocationFrames += other.allocationFrames;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the frames lie (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        if (milliseconds.Count == 0) return 0;
        var sorted = milliseconds.Order().ToArray();
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    public double Mean => milliseconds.Count == 0 ? 0 : milliseconds.Average();

    public double Max => milliseconds.Count == 0 ? 0 : milliseconds.Max();

    /// <summary>"LABEL: frames=N median=X ms p95=Y ms mean=Z ms max=W ms", then " allocated=B bytes a frame" when counted.</summary>
    public string Format(string label)
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        string bytes = AllocatedPerFrame is { } perFrame ? $" allocated={perFrame.ToString("0", CultureInfo.InvariantCulture)} bytes a frame" : "";
        return $"{label}: frames={Count} median={F(Median)} ms p95={F(P95)} ms mean={F(Mean)} ms max={F(Max)} ms{bytes}";
    }
}
