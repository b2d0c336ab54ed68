using System.Numerics;

namespace Bulwark.Desktop.Ui;

/// <summary>What the player chose in the pause menu.</summary>
internal enum PauseChoice
{
    Resume,
    Fullscreen,
    Quit,
}

/// <summary>One frame of what the pause menu listens to, gathered by the host from the keyboard, the gamepad and the mouse.</summary>
/// <param name="Back">Esc, or the gamepad's B or Back: opens the menu, or closes it to play on.</param>
/// <param name="Up">Up arrow, W or the d-pad's up: the item above.</param>
/// <param name="Down">Down arrow, S or the d-pad's down: the item below.</param>
/// <param name="Choose">Enter, Space, or the gamepad's A or Start: the selected item.</param>
/// <param name="Pointer">The mouse, in window pixels (origin top-left).</param>
/// <param name="Clicked">The mouse button went down this frame.</param>
internal readonly record struct PauseMenuInput(bool Back = false, bool Up = false, bool Down = false, bool Choose = false, Vector2? Pointer = null, bool Clicked = false);

/// <summary>
/// The host's pause menu: RESUME, FULLSCREEN, QUIT. It opens on Esc (or the gamepad's B or Back) and when the window
/// loses the focus or is minimised, and it stays open until the player chooses to play on, so a window that gets its
/// focus back waits for them. The keys move the selection, the mouse selects what it is over, and a click or a
/// submit key chooses.
/// </summary>
internal sealed class PauseMenu
{
    /// <summary>The items, top to bottom.</summary>
    public static readonly IReadOnlyList<(PauseChoice Choice, string Label)> Items =
        [(PauseChoice.Resume, "RESUME"), (PauseChoice.Fullscreen, "FULLSCREEN"), (PauseChoice.Quit, "QUIT")];

    Vector2? lastPointer;

    /// <summary>True while the menu is shown and the game stands still.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The item the keys would choose.</summary>
    public int Selected { get; private set; }

    /// <summary>Shows the menu with RESUME selected; nothing happens when it is already open.</summary>
    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Selected = 0;
    }

    /// <summary>
    /// Handles one frame of input in a window of the given size; returns what was chosen, or null. Choosing RESUME
    /// (or going back) closes the menu; FULLSCREEN leaves it open.
    /// </summary>
    public PauseChoice? Handle(PauseMenuInput input, int width, int height)
    {
        if (!IsOpen)
        {
            if (input.Back) Open();
            return null;
        }
        if (input.Back) return Choose(PauseChoice.Resume);
        if (input.Up) Selected = (Selected + Items.Count - 1) % Items.Count;
        if (input.Down) Selected = (Selected + 1) % Items.Count;
        int over = input.Pointer is { } p ? ItemAt(p, width, height) : -1;
        // The mouse selects what it moves onto; resting there, it leaves the keys their choice.
        if (over >= 0 && (input.Clicked || input.Pointer != lastPointer)) Selected = over;
        lastPointer = input.Pointer;
        if (input.Clicked && over >= 0) return Choose(Items[over].Choice);
        if (input.Choose) return Choose(Items[Selected].Choice);
        return null;
    }

    PauseChoice Choose(PauseChoice choice)
    {
        if (choice == PauseChoice.Resume) IsOpen = false;
        return choice;
    }

    /// <summary>The height of the menu's title and the items' text, in pixels, for a window of that height.</summary>
    public static float TextSize(int height) => MathF.Max(16f, height / 22f);

    /// <summary>Item <paramref name="index"/>'s button in window pixels (origin top-left): stacked below the middle, centred.</summary>
    public static (float X, float Y, float Width, float Height) ItemBounds(int index, int width, int height)
    {
        float size = TextSize(height);
        float w = MathF.Min(width * 0.7f, size * 9f), h = size * 1.8f, gap = size * 0.5f;
        float top = height * 0.45f;
        return ((width - w) / 2f, top + index * (h + gap), w, h);
    }

    /// <summary>The item under a point of the window, or −1.</summary>
    public static int ItemAt(Vector2 point, int width, int height)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var (x, y, w, h) = ItemBounds(i, width, height);
            if (point.X >= x && point.X < x + w && point.Y >= y && point.Y < y + h) return i;
        }
        return -1;
    }
}
