namespace Yumlira.Engine;

/// <summary>The keys the game reacts to, beyond typed characters.</summary>
public enum Key
{
    Escape, Enter, Space, Tab, Backspace, Delete,
    Left, Right, Up, Down, Home, End,
    A, C, V, X,
    Digit1, Digit2, Digit3, Digit4, Digit5,
}

[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }
