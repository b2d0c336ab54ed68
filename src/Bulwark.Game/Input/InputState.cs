namespace Bulwark.Game.Input;

/// <summary>The phase of the touch the input handler follows.</summary>
public enum InputState
{
    /// <summary>No touch seen yet since the handler started.</summary>
    NULL = 0,

    /// <summary>First frame of a touch.</summary>
    STARTED = 1,

    /// <summary>Later frames of the touch.</summary>
    HOLD = 2,

    /// <summary>First frame after the touch.</summary>
    RELEASE = 3,

    /// <summary>Later frames without a touch.</summary>
    IDLE = 4,
}

/// <summary>A handler of the per-frame drag: <paramref name="vector"/> is the scaled drag delta of this frame.</summary>
public delegate void InputMovementHandler(System.Numerics.Vector2 vector);

/// <summary>A handler of a touch phase.</summary>
public delegate void InputStateHandler();
