using Bulwark.Platform.Scenes;

namespace Bulwark.Platform.Canvas;

/// <summary>Multiplies the opacity of every canvas element below it by <see cref="Alpha"/>.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    /// <summary>Opacity from 0 to 1. Default 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether controls below it take clicks. Default true.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the elements below it can be under the pointer (for clicks and the pointer-over-control query). Default true.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
