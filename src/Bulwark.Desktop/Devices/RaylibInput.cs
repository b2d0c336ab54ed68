using System.Numerics;
using Bulwark.Platform.Devices;
using Raylib_cs;

namespace Bulwark.Desktop.Devices;

/// <summary>
/// This frame's input from Raylib: mouse button 0 as touch 0 (down, moved, released), the touch points the platform
/// reports beyond it, the primary pointer, the game's keys and the virtual axes (arrows and WASD). Positions are turned
/// into the game's screen coordinates (origin bottom-left, y up). Keys the host keeps for itself (Esc, F11) are not
/// handed over.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.F11)).ToArray();

    readonly Dictionary<int, Vector2> lastTouches = [];
    readonly Dictionary<int, Vector2> touchesNow = [];
    Vector2 lastMouse;
    bool mouseWasDown;

    public void Poll(InputState state, long frame)
    {
        int height = Raylib.GetScreenHeight();
        var mouse = RaylibConvert.FromRaylibScreen(Raylib.GetMousePosition(), height);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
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
            if (Raylib.IsKeyPressed(rl)) state.Press(key);
            else if (Raylib.IsKeyDown(rl)) state.Hold(key);
        }
        float horizontal = (Down(KeyboardKey.Right) || Down(KeyboardKey.D) ? 1f : 0f) - (Down(KeyboardKey.Left) || Down(KeyboardKey.A) ? 1f : 0f);
        float vertical = (Down(KeyboardKey.Up) || Down(KeyboardKey.W) ? 1f : 0f) - (Down(KeyboardKey.Down) || Down(KeyboardKey.S) ? 1f : 0f);
        state.SetAxis(InputState.Horizontal, horizontal);
        state.SetAxis(InputState.Vertical, vertical);
    }

    static bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);

    /// <summary>Forgets held buttons, so that nothing is taken as held across a pause.</summary>
    public void Reset()
    {
        mouseWasDown = false;
        lastTouches.Clear();
    }
}
