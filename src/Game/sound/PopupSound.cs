using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// Put on a popup's root: its opening and closing are heard, and the music dips while it is up.
/// A popup that announces itself with a sound of its own (the reward display) only dips the music.
/// </summary>
public class PopupSound : Behaviour
{
    public bool chime = true;
    bool shown;

    public override void OnEnable()
    {
        shown = true;
        SoundDirector.current?.PopupShown(true);
        if (chime) GameEvents.Raise(GameEvent.PopupOpen);
    }

    /// <summary>The popup starts to close (its shrinking takes a moment): it is heard going now, not once gone.</summary>
    public void Closing() => Gone();

    /// <summary>The popup is swept away by something the player hears instead (the connection lost): no close sound.</summary>
    public void GoneQuietly()
    {
        chime = false;
        Gone();
    }

    public override void OnDisable() => Gone();

    void Gone()
    {
        if (!shown) return;
        shown = false;
        SoundDirector.current?.PopupShown(false);
        if (chime) GameEvents.Raise(GameEvent.PopupClose);
    }
}
