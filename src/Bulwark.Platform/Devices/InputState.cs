using System.Numerics;

namespace Bulwark.Platform.Devices;

/// <summary>
/// This frame's input, as a backend or a script handed it over at the start of the frame: touches, the primary pointer,
/// keys pressed this frame, and the virtual axes "Horizontal" and "Vertical" (−1 to 1). A gamepad steers through the
/// same axes (its left stick and d-pad are added to what the keys give), and its A and Start buttons are submit
/// presses like Space and Enter.
/// </summary>
public sealed class InputState
{
    /// <summary>Name of the horizontal virtual axis (left/right arrows, A/D).</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Name of the vertical virtual axis (up/down arrows, W/S).</summary>
    public const string Vertical = "Vertical";

    /// <summary>How far the stick must lean before it steers: pads rest a little off centre.</summary>
    public const float StickDeadZone = 0.2f;

    readonly List<Touch> touches = [];
    readonly HashSet<Key> pressed = [];
    readonly HashSet<Key> held = [];
    float horizontal;
    float vertical;
    Vector2 stick;

    /// <summary>Number of touches down this frame.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The touch at <paramref name="index"/> (0 is the first).</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The touches down this frame.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>True in the frame the primary pointer (touch 0 or mouse button 0) went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>True while the primary pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the primary pointer was released.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The primary pointer's position in pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(Key key) => pressed.Contains(key);

    /// <summary>True while <paramref name="key"/> is down.</summary>
    public bool IsHeld(Key key) => held.Contains(key) || pressed.Contains(key);

    /// <summary>The keys that went down this frame.</summary>
    public IReadOnlyCollection<Key> PressedKeys => pressed;

    /// <summary>
    /// The value of a virtual axis, −1 to 1: what the source set (keys, a script), plus the gamepad's left stick past
    /// its dead zone, plus its d-pad.
    /// </summary>
    /// <exception cref="ArgumentException">There is no axis of that name.</exception>
    public float GetAxis(string name)
    {
        var lean = SteeringStick;
        return name switch
        {
            Horizontal => Math.Clamp(horizontal + lean.X + Pad(Key.GamepadRight, Key.GamepadLeft), -1f, 1f),
            Vertical => Math.Clamp(vertical + lean.Y + Pad(Key.GamepadUp, Key.GamepadDown), -1f, 1f),
            _ => throw new ArgumentException($"there is no input axis named '{name}' (there are \"{Horizontal}\" and \"{Vertical}\")", nameof(name)),
        };
    }

    /// <summary>A virtual axis as the source set it, without the gamepad's share.</summary>
    /// <exception cref="ArgumentException">There is no axis of that name.</exception>
    public float GetSourceAxis(string name) => name switch
    {
        Horizontal => horizontal,
        Vertical => vertical,
        _ => throw new ArgumentException($"there is no input axis named '{name}' (there are \"{Horizontal}\" and \"{Vertical}\")", nameof(name)),
    };

    /// <summary>The gamepad's left stick as the source set it (x right, y up, each −1 to 1).</summary>
    public Vector2 Stick => stick;

    /// <summary>
    /// True in the frame the player pressed a submit key: Space, Enter, or a gamepad's A or Start. It starts a level,
    /// retries a failed one and continues from a won one.
    /// </summary>
    public bool SubmitPressed => WasPressed(Key.Space) || WasPressed(Key.Enter) || WasPressed(Key.GamepadA) || WasPressed(Key.GamepadStart);

    /// <summary>The stick with its dead zone taken out: zero inside it, rising from zero at its edge to full at the rim.</summary>
    Vector2 SteeringStick
    {
        get
        {
            float length = stick.Length();
            if (length <= StickDeadZone) return Vector2.Zero;
            float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
            return stick / length * scaled;
        }
    }

    float Pad(Key positive, Key negative) => (IsHeld(positive) ? 1f : 0f) - (IsHeld(negative) ? 1f : 0f);

    // ---- Fed by a backend or a script, once per frame ----

    /// <summary>Forgets last frame's input before a source fills in this frame's.</summary>
    public void BeginFrame()
    {
        touches.Clear();
        pressed.Clear();
        held.Clear();
        horizontal = vertical = 0f;
        stick = Vector2.Zero;
        PointerPressed = PointerReleased = false;
    }

    /// <summary>Adds a touch of this frame.</summary>
    public void AddTouch(Touch touch) => touches.Add(touch);

    /// <summary>Sets the primary pointer.</summary>
    public void SetPointer(Vector2 position, bool held, bool pressedThisFrame, bool releasedThisFrame)
    {
        PointerPosition = position;
        PointerHeld = held;
        PointerPressed = pressedThisFrame;
        PointerReleased = releasedThisFrame;
    }

    /// <summary>Marks a key as pressed this frame.</summary>
    public void Press(Key key) => pressed.Add(key);

    /// <summary>Marks a key as held down.</summary>
    public void Hold(Key key) => held.Add(key);

    /// <summary>Sets the gamepad's left stick (x right, y up), each coordinate clamped to [−1, 1].</summary>
    public void SetStick(Vector2 value) => stick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    /// <summary>Sets a virtual axis, clamped to [−1, 1].</summary>
    public void SetAxis(string name, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        switch (name)
        {
            case Horizontal: horizontal = value; break;
            case Vertical: vertical = value; break;
            default: throw new ArgumentException($"there is no input axis named '{name}'", nameof(name));
        }
    }
}
