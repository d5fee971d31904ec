namespace Yumlira.Engine;

/// <summary>The game's window on the desktop: full screen or not, and its size put back to the first one.</summary>
public interface IDisplay
{
    /// <summary>Borderless over the whole screen; the layout follows as it does for a resize.</summary>
    bool FullScreen { get; set; }
    /// <summary>Leaves full screen and gives the window its first size again, centred on its screen.</summary>
    void ResetWindowSize();
    /// <summary>Raised when full screen comes or goes (a key, the settings page).</summary>
    event Action? Changed;
}

/// <summary>A display with no window behind it (tests): it remembers what it was asked.</summary>
public sealed class MemoryDisplay : IDisplay
{
    bool fullScreen;

    public bool FullScreen
    {
        get => fullScreen;
        set { if (fullScreen == value) return; fullScreen = value; Changed?.Invoke(); }
    }

    public int Resets { get; private set; }

    public void ResetWindowSize()
    {
        Resets++;
        FullScreen = false;
    }

    public event Action? Changed;
}
