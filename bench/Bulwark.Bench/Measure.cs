using System.Diagnostics;

namespace Bulwark.Bench;

/// <summary>Timing helpers: medians and percentiles of repeated samples, and allocation per call.</summary>
internal static class Measure
{
    /// <summary>Milliseconds of each of <paramref name="samples"/> runs of <paramref name="body"/>, after <paramref name="warmup"/> runs.</summary>
    public static double[] Samples(Action body, int samples, int warmup)
    {
        for (int i = 0; i < warmup; i++) body();
        var result = new double[samples];
        var sw = new Stopwatch();
        for (int i = 0; i < samples; i++)
        {
            sw.Restart();
            body();
            sw.Stop();
            result[i] = sw.Elapsed.TotalMilliseconds;
        }
        return result;
    }

    public static double Median(double[] values) => Percentile(values, 0.5);

    public static double Percentile(double[] values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        var index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>Managed bytes this thread allocates per call of <paramref name="body"/>, over <paramref name="calls"/> calls.</summary>
    public static double BytesPerCall(Action body, int calls)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
