using System.Numerics;
using Bulwark.Game.Flow;

namespace Bulwark.Game.Input;

/// <summary>
/// The level's touch input. Every frame it follows the first touch on the screen, turns its movement since the last
/// frame into a scaled drag (<see cref="OnMove"/>) and announces the touch's phase (<see cref="OnStart"/>,
/// <see cref="OnHold"/>, <see cref="OnRelease"/>, <see cref="OnIdle"/>). Everything that steers by dragging listens
/// to these events rather than reading touches itself. Only touches count here: keyboard steering is the
/// character's own.
/// </summary>
/// <remarks>
/// The drag is a per-frame pixel delta times the sensitivities; it is not scaled by the screen size or the frame
/// time, so a higher frame rate gives more, smaller deltas for the same gesture. The drag comes before the phase
/// event of the same frame, and once a touch has been seen exactly one phase event is raised every frame.
/// </remarks>
public sealed class InputHandler : StartEventComponent
{
    /// <summary>The input handler created last.</summary>
    [ThreadStatic]
    public static InputHandler? instance;

    /// <summary>The current <see cref="InputState"/>.</summary>
    int inputCounter;

    /// <summary>Factor on the horizontal pixel delta.</summary>
    public float sensitivityHorizontal;

    /// <summary>Factor on the vertical pixel delta.</summary>
    public float sensitivityVertical;

    /// <summary>This frame's scaled delta; zero in frames without a touch.</summary>
    Vector2 movement;

    /// <summary>Cleared on start and in every frame without a touch.</summary>
    Vector2 lastMousePosition;

    /// <summary>Screen position (pixels) of the first touch in the last frame that had one; kept after the finger lifts.</summary>
    public Vector2 lastTouchPoint;

    /// <summary>Raised with the frame's scaled drag delta when it is not zero.</summary>
    [field: ThreadStatic]
    public static event InputMovementHandler? OnMove;

    /// <summary>Raised in every frame without a touch after a release.</summary>
    [field: ThreadStatic]
    public static event InputStateHandler? OnIdle;

    /// <summary>Raised in the first frame of a touch.</summary>
    [field: ThreadStatic]
    public static new event InputStateHandler? OnStart;

    /// <summary>Raised in the later frames of a touch.</summary>
    [field: ThreadStatic]
    public static event InputStateHandler? OnHold;

    /// <summary>Raised in the first frame after a touch.</summary>
    [field: ThreadStatic]
    public static event InputStateHandler? OnRelease;

    /// <summary>The phase reached in the last frame.</summary>
    public InputState State => (InputState)inputCounter;

    protected override void OnCreate() => instance = this;

    protected override void Begin()
    {
        lastMousePosition = Vector2.Zero;
        inputCounter = (int)InputState.NULL;
        movement = Vector2.Zero;
    }

    protected override void Tick() => InputHandling();

    void InputHandling()
    {
        movement = Vector2.Zero;
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            inputCounter = (InputState)inputCounter switch
            {
                InputState.NULL or InputState.IDLE => (int)InputState.STARTED,
                InputState.STARTED => (int)InputState.HOLD,
                _ => inputCounter,
            };
            var touch = input.GetTouch(0);
            lastTouchPoint = touch.Position;
            movement = new Vector2(touch.DeltaPosition.X * sensitivityHorizontal, touch.DeltaPosition.Y * sensitivityVertical);
        }
        else
        {
            lastMousePosition = Vector2.Zero;
            inputCounter = (InputState)inputCounter switch
            {
                InputState.HOLD => (int)InputState.RELEASE,
                InputState.RELEASE => (int)InputState.IDLE,
                _ => inputCounter,
            };
        }

        if (OnMove != null && movement.LengthSquared() >= 1e-10f) OnMove(movement);

        switch ((InputState)inputCounter)
        {
            case InputState.STARTED: OnStart?.Invoke(); break;
            case InputState.HOLD: OnHold?.Invoke(); break;
            case InputState.RELEASE: OnRelease?.Invoke(); break;
            case InputState.IDLE: OnIdle?.Invoke(); break;
        }
    }
}
