namespace Bulwark.Game.Services;

/// <summary>Remapping a value from one range to another.</summary>
public static class MathUtil
{
    /// <summary>
    /// Maps <paramref name="value"/> linearly from [<paramref name="minValue"/>, <paramref name="maxValue"/>] to
    /// [<paramref name="minNewValue"/>, <paramref name="maxNewValue"/>]. Values outside the old range are extrapolated;
    /// a reversed new range inverts the mapping. Equal old bounds divide by zero (an infinity, or NaN at the bound).
    /// </summary>
    public static float Normalize(float value, float minValue, float maxValue, float minNewValue, float maxNewValue)
    {
        float fromStart = value - minValue;
        float oldSpan = maxValue - minValue;
        float newSpan = maxNewValue - minNewValue;
        float ratio = fromStart / oldSpan;
        return ratio * newSpan + minNewValue;
    }

    /// <summary>
    /// <see cref="Normalize"/>, then clamped: below <paramref name="clampMin"/> gives <paramref name="clampMin"/>,
    /// otherwise above <paramref name="clampMax"/> gives <paramref name="clampMax"/>. The lower bound is tested first,
    /// and NaN passes through unchanged.
    /// </summary>
    public static float NormalizeAndClamp(float value, float minValue, float maxValue, float minNewValue, float maxNewValue, float clampMin, float clampMax)
    {
        float r = Normalize(value, minValue, maxValue, minNewValue, maxNewValue);
        if (r < clampMin) return clampMin;
        if (r > clampMax) return clampMax;
        return r;
    }
}
