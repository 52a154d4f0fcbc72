using Raylib_cs;
using Threefold.Engine.Input;

namespace Threefold.Desktop.Input;

/// <summary>
/// The keyboard's keys as navigation inputs: arrows and WASD move the focus, Enter and Space take or press, Tab and
/// Shift+Tab step through the buttons, Esc is Back, 1 to 4 (and the keypad's) the power-ups, Page Up and Down page the
/// gallery. Pure, so it is tested without a window; F11 and F3 are the host's own and not mapped here.
/// </summary>
public static class KeyMap
{
    /// <summary>The keys that move the focus, held down for a repeat.</summary>
    public static readonly KeyboardKey[] Repeating =
    [
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.W, KeyboardKey.S, KeyboardKey.A, KeyboardKey.D,
    ];

    public static NavInput? Of(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Escape => NavInput.Back,
        KeyboardKey.One or KeyboardKey.Kp1 => NavInput.PowerUp1,
        KeyboardKey.Two or KeyboardKey.Kp2 => NavInput.PowerUp2,
        KeyboardKey.Three or KeyboardKey.Kp3 => NavInput.PowerUp3,
        KeyboardKey.Four or KeyboardKey.Kp4 => NavInput.PowerUp4,
        KeyboardKey.Up or KeyboardKey.W => NavInput.Up,
        KeyboardKey.Down or KeyboardKey.S => NavInput.Down,
        KeyboardKey.Left or KeyboardKey.A => NavInput.Left,
        KeyboardKey.Right or KeyboardKey.D => NavInput.Right,
        KeyboardKey.PageUp => NavInput.PageUp,
        KeyboardKey.PageDown => NavInput.PageDown,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => NavInput.Activate,
        KeyboardKey.Tab => shift ? NavInput.Previous : NavInput.Next,
        _ => null,
    };
}
