using System.Numerics;
using Bulwark.Platform.Devices;

namespace Bulwark.Platform.Hosting;

/// <summary>
/// Writes down the input of each frame as it was played, merging identical neighbouring frames into entries of the
/// replay form, so that playing the result gives the same input frame by frame.
/// </summary>
public sealed class ReplayRecorder
{
    readonly List<InputEntry> entries = [];
    InputEntry? current;
    int currentFrames;
    Vector2 lastTouch;
    bool touchWasDown;

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Records one frame of input, after the source filled <paramref name="input"/>.</summary>
    public void Capture(InputState input)
    {
        Frames++;
        Vector2? position = null;
        Vector2 delta = Vector2.Zero;
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            position = t.Position;
            delta = t.DeltaPosition;
        }
        // The axes as the source set them and the stick as it leant: the gamepad's share of the axes is worked out
        // again from the stick and the keys when the replay plays.
        float? h = input.GetSourceAxis(InputState.Horizontal) is var hv && hv != 0f ? hv : null;
        float? v = input.GetSourceAxis(InputState.Vertical) is var vv && vv != 0f ? vv : null;
        Vector2? stick = input.Stick != Vector2.Zero ? input.Stick : null;
        var keys = input.PressedKeys.OrderBy(k => k).ToArray();

        bool continues = current != null && keys.Length == 0
            && current.Horizontal == h && current.Vertical == v && current.Stick == stick
            && (position == null
                ? current.Touch == null
                : current.Touch != null && touchWasDown && (current.Move ?? Vector2.Zero) == delta && lastTouch + delta == position.Value);
        if (continues) currentFrames++;
        else
        {
            Close();
            current = new InputEntry(1)
            {
                Keys = keys,
                Horizontal = h,
                Vertical = v,
                Stick = stick,
                Touch = position is { } p ? p - delta : null,
                Move = position != null && delta != Vector2.Zero ? delta : null,
            };
            currentFrames = 1;
        }
        touchWasDown = position != null;
        if (position is { } now) lastTouch = now;
    }

    void Close()
    {
        if (current == null) return;
        entries.Add(current with { Frames = currentFrames });
        current = null;
    }

    /// <summary>The replay of everything recorded so far.</summary>
    public Replay ToReplay(float frameTime, int screenWidth, int screenHeight, int? seed, int? level)
    {
        var frames = new List<InputEntry>(entries);
        if (current != null) frames.Add(current with { Frames = currentFrames });
        return new Replay { FrameTime = frameTime, ScreenWidth = screenWidth, ScreenHeight = screenHeight, Seed = seed, Level = level, Frames = frames };
    }
}
