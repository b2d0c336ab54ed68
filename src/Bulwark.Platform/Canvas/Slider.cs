using System.Numerics;
using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>
/// A bar showing a value between <see cref="MinValue"/> and <see cref="MaxValue"/>: its fill rectangle spans from the
/// left of its parent to the value's fraction of it, and its handle sits at that fraction.
/// </summary>
public sealed class Slider : Component
{
    float value;

    /// <summary>The lowest value. Default 0.</summary>
    public float MinValue { get; set; }

    /// <summary>The highest value. Default 1.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>The value, kept between <see cref="MinValue"/> and <see cref="MaxValue"/>. Default 0.</summary>
    public float Value
    {
        get => value;
        set
        {
            float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed) ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction from 0 (minimum) to 1 (maximum).</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    /// <summary>The rectangle stretched from the left to the value. Optional.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The rectangle placed at the value. Optional.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Whether the slider counts as a control. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillRect is { } fill && Component.IsLive(fill))
        {
            fill.SetAnchors(new Vector2(0f, fill.AnchorMin.Y), new Vector2(t, fill.AnchorMax.Y));
        }
        if (HandleRect is { } handle && Component.IsLive(handle))
        {
            handle.SetAnchors(new Vector2(t, handle.AnchorMin.Y), new Vector2(t, handle.AnchorMax.Y));
        }
    }

    protected internal override void OnCreate() => UpdateVisuals();

    protected internal override void OnCopied(Component source) => ValueChanged = null;
}
