namespace Bulwark.Platform.Rendering;

/// <summary>One stop of a <see cref="Gradient"/>: a colour at a time from 0 to 1.</summary>
public sealed class GradientKey
{
    /// <summary>Where the stop sits, 0 (start) to 1 (end).</summary>
    public float time;

    /// <summary>The colour at the stop.</summary>
    public Color color = Color.White;
}

/// <summary>
/// A colour gradient: colour stops along 0 … 1, blended linearly between neighbouring stops and held beyond the first
/// and the last. A gradient without stops is white. A data class, written in content as
/// <c>{ "keys": [ { "time": 0, "color": "#FFFFFF" }, { "time": 1, "color": "#000000" } ] }</c>.
/// </summary>
public sealed class Gradient
{
    /// <summary>The stops, in any order.</summary>
    public List<GradientKey> keys = [];

    /// <summary>The colour at <paramref name="t"/> (clamped to 0 … 1).</summary>
    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        t = Math.Clamp(t, 0f, 1f);
        GradientKey? before = null, after = null;
        foreach (var key in keys)
        {
            if (key.time <= t && (before == null || key.time >= before.time)) before = key;
            if (key.time >= t && (after == null || key.time < after.time)) after = key;
        }
        if (before == null) return after!.color;
        if (after == null || after.time <= before.time) return before.color;
        return Color.Lerp(before.color, after.color, (t - before.time) / (after.time - before.time));
    }
}
