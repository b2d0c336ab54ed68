using System.Globalization;

namespace Bulwark.Desktop;

/// <summary>Frame times of a run, for the bench figures.</summary>
internal sealed class FrameStats
{
    readonly List<double> milliseconds = [];

    public int Count => milliseconds.Count;

    public void Add(double ms) => milliseconds.Add(ms);

    public void AddAll(FrameStats other) => milliseconds.AddRange(other.milliseconds);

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

    /// <summary>"LABEL: frames=N median=X ms p95=Y ms mean=Z ms max=W ms".</summary>
    public string Format(string label)
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        return $"{label}: frames={Count} median={F(Median)} ms p95={F(P95)} ms mean={F(Mean)} ms max={F(Max)} ms";
    }
}
