using Yumlira.Engine;

namespace Yumlira.Window.Platform;

/// <summary>SDL's key codes to the engine's keys. Letters follow the layout in use (Ctrl+V where the V is); digits follow their place on the keyboard, so the row above the letters works on any layout.</summary>
public static class KeyMap
{
    const int ScancodeDigit1 = 30, ScancodeDigit5 = 34;
    const int Escape = 27, Return = 13, KeypadEnter = 0x40000058, Space = 32, Tab = 9, Backspace = 8, Delete = 127;
    const int Right = 0x4000004F, Left = 0x40000050, Down = 0x40000051, Up = 0x40000052, Home = 0x4000004A, End = 0x4000004D;
    public const int F3 = 0x4000003C, F11 = 0x40000044;
    const ushort Shift = 0x0001 | 0x0002, Control = 0x0040 | 0x0080, Alt = 0x0100 | 0x0200;

    public static KeyModifiers Modifiers(ushort sdl) =>
        ((sdl & Shift) != 0 ? KeyModifiers.Shift : 0) | ((sdl & Control) != 0 ? KeyModifiers.Control : 0) | ((sdl & Alt) != 0 ? KeyModifiers.Alt : 0);

    public static Key? ToKey(SdlKey k)
    {
        if (k.Scancode >= ScancodeDigit1 && k.Scancode <= ScancodeDigit5) return Key.Digit1 + (k.Scancode - ScancodeDigit1);
        return k.Code switch
        {
            Escape => Key.Escape,
            Return or KeypadEnter => Key.Enter,
            Space => Key.Space,
            Tab => Key.Tab,
            Backspace => Key.Backspace,
            Delete => Key.Delete,
            Left => Key.Left,
            Right => Key.Right,
            Up => Key.Up,
            Down => Key.Down,
            Home => Key.Home,
            End => Key.End,
            'a' => Key.A,
            'c' => Key.C,
            'v' => Key.V,
            'x' => Key.X,
            _ => null,
        };
    }

    /// <summary>A key held down repeats for editing and moving the ring, but presses a button once.</summary>
    public static bool Repeats(Key key) => key is not (Key.Escape or Key.Enter or Key.Space) && key is not (>= Key.Digit1 and <= Key.Digit5);

    /// <summary>F11 or Alt+Enter: the desktop's usual keys for full screen.</summary>
    public static bool TogglesFullScreen(SdlKey k) =>
        !k.Repeat && (k.Code == F11 || ((k.Code is Return or KeypadEnter) && (k.Modifiers & Alt) != 0));
}
