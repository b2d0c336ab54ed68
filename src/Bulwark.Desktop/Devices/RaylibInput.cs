using System.Numerics;
using Bulwark.Platform.Devices;
using Raylib_cs;

namespace Bulwark.Desktop.Devices;

/// <summary>
/// This frame's input from Raylib: mouse button 0 as touch 0 (down, moved, released), the touch points the platform
/// reports beyond it, the primary pointer, the game's keys and the virtual axes (arrows and WASD). Positions are turned
/// into the game's screen coordinates (origin bottom-left, y up). The first gamepad found gives its left stick and its
/// buttons (A, Start, the d-pad). Keys the host keeps for itself (Esc, F5, F11; the pad's B and Back) are not handed
/// over. A key pressed and released between two frames still counts as pressed in the next one: Raylib's queue of
/// pressed keys is read every frame, not only the keys' state.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.F5 or Key.F11)).ToArray();

    /// <summary>Gamepad slots tried, in order; the first one plugged in is read.</summary>
    const int GamepadSlots = 4;

    static readonly (GamepadButton Button, Key Key)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
    ];

    readonly HashSet<KeyboardKey> queued = [];

    readonly Dictionary<int, Vector2> lastTouches = [];
    readonly Dictionary<int, Vector2> touchesNow = [];
    Vector2 lastMouse;
    bool mouseWasDown;
    bool waitForRelease;

    /// <summary>
    /// Reads the keys pressed since the last frame, short presses included. Call it once a frame, before
    /// <see cref="WasPressed"/> or <see cref="Poll"/>, paused or not.
    /// </summary>
    public void BeginFrame()
    {
        queued.Clear();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) queued.Add((KeyboardKey)key);
    }

    /// <summary>True when the key went down since the last frame, even if it is already up again.</summary>
    public bool WasPressed(KeyboardKey key) => queued.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>The slot of the first gamepad plugged in, or −1.</summary>
    public static int Gamepad()
    {
        for (int i = 0; i < GamepadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>True when the first gamepad's button went down this frame.</summary>
    public static bool PadPressed(GamepadButton button) => Gamepad() is var pad && pad >= 0 && Raylib.IsGamepadButtonPressed(pad, button);

    public void Poll(InputState state, long frame)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = RaylibConvert.FromRaylibScreen(Raylib.GetMousePosition(), height);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The click that closed the pause menu is the menu's: the button counts again once it has been let go.
        if (waitForRelease && !down) waitForRelease = false;
        if (waitForRelease) down = false;
        bool pressed = down && !mouseWasDown;
        bool released = !down && mouseWasDown;

        touchesNow.Clear();
        if (down)
        {
            var delta = pressed ? Vector2.Zero : mouse - lastMouse;
            var phase = pressed ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            state.AddTouch(new Touch(0, mouse, delta, phase));
        }
        // Real touch points, where the platform reports them; on a desktop the first one is the mouse itself.
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = RaylibConvert.FromRaylibScreen(Raylib.GetTouchPosition(i), height);
            if (down && Vector2.DistanceSquared(p, mouse) < 1f) continue;
            int finger = id <= 0 ? i + 1 : id;
            touchesNow[finger] = p;
            bool began = !lastTouches.TryGetValue(finger, out var before);
            var delta = began ? Vector2.Zero : p - before;
            state.AddTouch(new Touch(finger, p, delta, began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        lastTouches.Clear();
        foreach (var (id, p) in touchesNow) lastTouches[id] = p;

        state.SetPointer(mouse, down, pressed, released);
        lastMouse = mouse;
        mouseWasDown = down;

        foreach (var key in Keys)
        {
            var rl = RaylibConvert.ToRaylib(key);
            if (rl == KeyboardKey.Null) continue;
            // Alt+Enter is the host's fullscreen toggle, not a submit press.
            if (key == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))) continue;
            if (WasPressed(rl)) state.Press(key);
            else if (Raylib.IsKeyDown(rl)) state.Hold(key);
        }
        int pad = Gamepad();
        if (pad >= 0)
        {
            foreach (var (button, key) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(pad, button)) state.Press(key);
                else if (Raylib.IsGamepadButtonDown(pad, button)) state.Hold(key);
            }
            // Raylib's stick y grows downwards; the game's grows upwards.
            state.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        }
        float horizontal = (Down(KeyboardKey.Right) || Down(KeyboardKey.D) ? 1f : 0f) - (Down(KeyboardKey.Left) || Down(KeyboardKey.A) ? 1f : 0f);
        float vertical = (Down(KeyboardKey.Up) || Down(KeyboardKey.W) ? 1f : 0f) - (Down(KeyboardKey.Down) || Down(KeyboardKey.S) ? 1f : 0f);
        state.SetAxis(InputState.Horizontal, horizontal);
        state.SetAxis(InputState.Vertical, vertical);
    }

    static bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);

    /// <summary>
    /// Forgets held buttons, so that nothing is taken as held across a pause, and ignores the mouse button until it is
    /// let go, so that the click that ends a pause does not reach the game.
    /// </summary>
    public void Reset()
    {
        mouseWasDown = false;
        waitForRelease = true;
        lastTouches.Clear();
    }
}
