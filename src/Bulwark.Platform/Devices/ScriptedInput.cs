using System.Numerics;

namespace Bulwark.Platform.Devices;

/// <summary>
/// Input written as a list of entries, each held for a number of frames: a touch put down at a position and moved by a
/// delta every frame, keys pressed in the entry's first frame, axes and the gamepad's stick held for the whole entry. Replays play through it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<InputEntry> entries = [];
    int entryIndex;
    int frameInEntry;
    Vector2 touchPosition;
    bool touchDown;

    /// <summary>Appends an entry.</summary>
    public ScriptedInput Add(InputEntry entry)
    {
        if (entry.Frames < 0) throw new ArgumentOutOfRangeException(nameof(entry), "an entry lasts zero frames or more");
        entries.Add(entry);
        return this;
    }

    /// <summary>Appends <paramref name="frames"/> frames of no input.</summary>
    public ScriptedInput Idle(int frames) => Add(new InputEntry(frames));

    /// <summary>Appends one frame with the keys pressed.</summary>
    public ScriptedInput Press(params Key[] keys) => Add(new InputEntry(1) { Keys = keys });

    /// <summary>Appends a touch put down at <paramref name="at"/> and moved by <paramref name="move"/> every frame.</summary>
    public ScriptedInput Drag(int frames, Vector2 at, Vector2 move) => Add(new InputEntry(frames) { Touch = at, Move = move });

    /// <summary>Appends frames with axes held.</summary>
    public ScriptedInput Axes(int frames, float horizontal, float vertical)
        => Add(new InputEntry(frames) { Horizontal = horizontal, Vertical = vertical });

    /// <summary>Total frames of all entries.</summary>
    public long TotalFrames => entries.Sum(e => (long)e.Frames);

    /// <summary>True once every entry has been played.</summary>
    public bool Finished
    {
        get
        {
            SkipEmpty();
            return entryIndex >= entries.Count;
        }
    }

    void SkipEmpty()
    {
        while (entryIndex < entries.Count && frameInEntry >= entries[entryIndex].Frames)
        {
            entryIndex++;
            frameInEntry = 0;
        }
    }

    public void Poll(InputState state, long frame)
    {
        SkipEmpty();
        if (entryIndex >= entries.Count)
        {
            if (touchDown) state.SetPointer(touchPosition, false, false, true);
            touchDown = false;
            return;
        }
        var e = entries[entryIndex];
        bool first = frameInEntry == 0;
        if (first)
            foreach (var k in e.Keys) state.Press(k);
        if (e.Horizontal is { } h) state.SetAxis(InputState.Horizontal, h);
        if (e.Vertical is { } v) state.SetAxis(InputState.Vertical, v);
        if (e.Stick is { } lean) state.SetStick(lean);
        if (e.Touch is { } at)
        {
            var move = e.Move ?? Vector2.Zero;
            bool began = !touchDown;
            // The touch goes down at the entry's position and moves by the entry's delta in each of its frames.
            touchPosition = (first ? at : touchPosition) + move;
            var phase = began ? TouchPhase.Began : move == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            state.AddTouch(new Touch(0, touchPosition, move, phase));
            state.SetPointer(touchPosition, true, began, false);
            touchDown = true;
        }
        else
        {
            if (touchDown) state.SetPointer(touchPosition, false, false, true);
            touchDown = false;
        }
        frameInEntry++;
    }
}

/// <summary>One entry of scripted input, held for <see cref="Frames"/> frames.</summary>
public sealed record InputEntry(int Frames)
{
    /// <summary>Where touch 0 goes down (pixels, origin bottom-left); null: no touch in this entry.</summary>
    public Vector2? Touch { get; init; }

    /// <summary>Added to the touch's position in every frame of the entry; it is the touch's per-frame delta.</summary>
    public Vector2? Move { get; init; }

    /// <summary>Keys pressed in the entry's first frame.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = [];

    public float? Horizontal { get; init; }

    public float? Vertical { get; init; }

    /// <summary>The gamepad's left stick, held for the whole entry; null: at rest.</summary>
    public Vector2? Stick { get; init; }
}
