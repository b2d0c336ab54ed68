namespace Bulwark.Platform.Devices;

/// <summary>
/// Keyboard keys and gamepad buttons the game and the host read. The gamepad's buttons are named by their place on a
/// standard pad: <see cref="GamepadA"/> is the bottom face button, <see cref="GamepadB"/> the right one.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    GamepadA, GamepadB, GamepadStart, GamepadBack, GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
}
