/*
 * Translates engine keys to raylib keys: Of maps a single key, and All runs it over the whole Key
 * enum once, giving input polling a ready table to walk each frame.
 */
using Raylib_cs;
using Key = Engine.Input.Key;

namespace Engine.Desktop.Input;

/// <summary>The engine's keys and the window library's, one to one.</summary>
internal static class KeyMap
{
    /// <summary>
    /// The three ranges add an offset, so they need both enums to number those keys consecutively:
    /// Key.C is 2 past Key.A and becomes KeyboardKey.A + 2. A key with no case gives Null, which
    /// All leaves out.
    /// </summary>
    public static KeyboardKey Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        _ => KeyboardKey.Null,
    };

    /// <summary>Every engine key with its window key, built once.</summary>
    public static (Key key, KeyboardKey native)[] All { get; } = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .Select(k => (k, Of(k)))
        .Where(p => p.Item2 != KeyboardKey.Null)
        .ToArray();
}
