namespace Yumlira.Engine;

/// <summary>
/// Keys the game reacts to (the debug overlay's toggle); the window reports them on the game
/// thread, to the listeners of the game session in force.
/// </summary>
public static class KeyInput
{
    public static event Action<string>? Pressed
    {
        add => GameSession.Running.KeyPressed += value;
        remove => GameSession.Running.KeyPressed -= value;
    }

    /// <summary>Reports a key going down, by name ("F3").</summary>
    public static void Press(string key) => GameSession.Running.PressKey(key);
}
