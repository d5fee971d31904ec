namespace Yumlira.Engine;

/// <summary>Keys the game reacts to (the debug overlay's toggle); the window reports them on the game thread.</summary>
public static class KeyInput
{
    public static event Action<string>? Pressed;

    /// <summary>Reports a key going down, by name ("F3").</summary>
    public static void Press(string key) => Pressed?.Invoke(key);
}
