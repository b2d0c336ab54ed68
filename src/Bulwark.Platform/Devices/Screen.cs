namespace Bulwark.Platform.Devices;

/// <summary>The size of the screen (the window) in pixels. Default 540 × 960.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Sets the size; the backend does so at the start of every frame.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is not a screen size");
        Width = width;
        Height = height;
    }
}
