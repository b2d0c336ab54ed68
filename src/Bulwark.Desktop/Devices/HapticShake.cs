using System.Numerics;
using Bulwark.Platform.Devices;

namespace Bulwark.Desktop.Devices;

/// <summary>
/// Haptic patterns, which a desktop cannot feel, shown as a short shake of the picture: stronger and longer for the
/// heavier patterns, scaled with the window's height. Patterns are only asked for while haptics are on.
/// </summary>
internal sealed class HapticShake
{
    readonly List<(double Start, float Amplitude, float Duration, float Seed)> shakes = [];

    /// <summary>Pixels of shake at a window 960 pixels tall, and seconds, per pattern.</summary>
    public static (float Amplitude, float Duration) Strength(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Selection => (2f, 0.08f),
        HapticPattern.LightImpact => (3f, 0.1f),
        HapticPattern.SoftImpact => (3f, 0.14f),
        HapticPattern.MediumImpact => (5f, 0.14f),
        HapticPattern.RigidImpact => (5f, 0.1f),
        HapticPattern.HeavyImpact => (9f, 0.2f),
        HapticPattern.Success => (6f, 0.25f),
        HapticPattern.Warning => (7f, 0.25f),
        HapticPattern.Failure => (11f, 0.35f),
        _ => (0f, 0f),
    };

    public void Add(IReadOnlyList<HapticRequest> requests, double now)
    {
        foreach (var r in requests)
        {
            var (amplitude, duration) = Strength(r.Pattern);
            if (amplitude > 0f) shakes.Add((now, amplitude, duration, shakes.Count * 1.7f + (float)(now % 10.0)));
        }
    }

    /// <summary>The picture's offset now, in pixels (y up), for a window <paramref name="height"/> pixels tall.</summary>
    public Vector2 Offset(double now, int height)
    {
        var offset = Vector2.Zero;
        for (int i = shakes.Count - 1; i >= 0; i--)
            if (now - shakes[i].Start > shakes[i].Duration) shakes.RemoveAt(i);
        foreach (var (start, amplitude, duration, seed) in shakes)
        {
            float t = (float)(now - start);
            float decay = 1f - t / duration;
            offset += new Vector2(MathF.Sin(t * 71f + seed), MathF.Cos(t * 59f + seed * 1.3f)) * amplitude * decay * decay;
        }
        return offset * (height / 960f);
    }
}
