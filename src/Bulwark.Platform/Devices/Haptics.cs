namespace Bulwark.Platform.Devices;

/// <summary>The haptics facility's patterns, numbered as the game's own names for them.</summary>
public enum HapticPattern
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>One played pattern and the frame it was asked for.</summary>
public readonly record struct HapticRequest(HapticPattern Pattern, long Frame);

/// <summary>
/// Plays haptic patterns. A desktop cannot feel them: the renderer shows each as a short shake of the picture. While
/// <see cref="Enabled"/> is off every request is dropped.
/// </summary>
public sealed class Haptics
{
    readonly List<HapticRequest> played = [];
    readonly List<HapticRequest> pending = [];
    readonly Func<long> frame;

    internal Haptics(Func<long> frame) => this.frame = frame;

    /// <summary>The global switch. Default on.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Every pattern played so far (the most recent 1,000).</summary>
    public IReadOnlyList<HapticRequest> Played => played;

    /// <summary>Plays a pattern unless haptics are off; <see cref="HapticPattern.None"/> plays nothing.</summary>
    public void Play(HapticPattern pattern)
    {
        if (!Enabled || pattern == HapticPattern.None) return;
        var request = new HapticRequest(pattern, frame());
        if (played.Count >= 1000) played.RemoveAt(0);
        played.Add(request);
        pending.Add(request);
    }

    /// <summary>The requests since the last call, for the renderer's shake.</summary>
    public IReadOnlyList<HapticRequest> TakePending()
    {
        var list = pending.ToArray();
        pending.Clear();
        return list;
    }
}
