using System.Globalization;

namespace Bulwark.Platform.Content;

/// <summary>
/// The values a content file may give a number field: outside them the field breaks the level (a pool of no copies, a
/// system that can never hold a particle, a step of no time). The content check rejects anything else with the range.
/// A <see cref="Max"/> of <see cref="double.PositiveInfinity"/> sets only a bottom.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;

    /// <summary>When true, <see cref="Min"/> itself is not allowed, only values above it. Default false.</summary>
    public bool AboveMin { get; init; }

    /// <summary>True when <paramref name="value"/> lies in the range.</summary>
    public bool Allows(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    /// <summary>The range in words: "from 1 to 500", "more than 0 and at most 60", "at least 0" (a range without a top).</summary>
    public string Describe()
    {
        string min = Min.ToString(CultureInfo.InvariantCulture), max = Max.ToString(CultureInfo.InvariantCulture);
        if (double.IsPositiveInfinity(Max)) return AboveMin ? $"more than {min}" : $"at least {min}";
        return AboveMin ? $"more than {min} and at most {max}" : $"from {min} to {max}";
    }
}
