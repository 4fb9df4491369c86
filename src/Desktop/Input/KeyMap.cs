/*
 * Translates the engine's keys to raylib's codes through one switch, run once per key when the
 * class is initialised to fill a table. InputFeeder walks that table every frame to poll which
 * keys are held, so a key takes part in input only through its entry there.
 */
using Raylib_cs;
using Thessarine.Engine.Input;

namespace Thessarine.Desktop.Input;

/// <summary>Our keys as raylib's key codes.</summary>
public static class KeyMap
{
    /// <summary>
    /// The three ranges work by offset and need both enums to list letters, digits and function
    /// keys consecutively in the same order: Key.D7 is 7 past D0 and becomes Zero + 7. A key
    /// without an arm becomes Null but still gets a table entry.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Left => KeyboardKey.Left, Key.Right => KeyboardKey.Right, Key.Up => KeyboardKey.Up, Key.Down => KeyboardKey.Down,
        Key.Space => KeyboardKey.Space, Key.Enter => KeyboardKey.Enter, Key.Escape => KeyboardKey.Escape, Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace, Key.Delete => KeyboardKey.Delete, Key.Insert => KeyboardKey.Insert,
        Key.Home => KeyboardKey.Home, Key.End => KeyboardKey.End, Key.PageUp => KeyboardKey.PageUp, Key.PageDown => KeyboardKey.PageDown,
        Key.LeftShift => KeyboardKey.LeftShift, Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl, Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt, Key.RightAlt => KeyboardKey.RightAlt,
        Key.Minus => KeyboardKey.Minus, Key.Equals => KeyboardKey.Equal, Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period, Key.Slash => KeyboardKey.Slash, Key.Backquote => KeyboardKey.Grave,
        _ => KeyboardKey.Null,
    };

    /// <summary>Every key we know, with its raylib code.</summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] All =
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (k, ToRaylib(k))).ToArray();
}
