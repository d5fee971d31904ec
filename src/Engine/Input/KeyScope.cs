namespace Yumlira.Engine;

/// <summary>
/// Marks a layer that takes the keyboard while it is the top-most one shown: a popup, a dialog,
/// a page laid over the game. Esc presses its first close button that shows (none shown: the
/// layer cannot be closed now, as with the mouse), Enter and Space its first main button that
/// shows, and Tab moves the focus ring among its own buttons only. A layer with no buttons at all
/// (the start-up fade) simply keeps the keys from the game under it.
/// </summary>
public sealed class KeyScope : Behaviour
{
    public List<Button> CloseButtons { get; } = new();
    public List<Button> MainButtons { get; } = new();

    public KeyScope Closes(params Button?[] buttons) { foreach (var b in buttons) if (b != null) CloseButtons.Add(b); return this; }
    public KeyScope Confirms(params Button?[] buttons) { foreach (var b in buttons) if (b != null) MainButtons.Add(b); return this; }

    /// <summary>The first of the buttons a player could press with the mouse now, or null.</summary>
    internal static Button? FirstUsable(List<Button> buttons)
    {
        foreach (var b in buttons) if (KeyboardNavigation.IsUsable(b)) return b;
        return null;
    }
}
