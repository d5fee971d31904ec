using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The message toast: fades in, and unless it is meant to stay, fades out after 3 s and goes.</summary>
public class ErrorMessage : Behaviour
{
    public Text errorMessage = null!;
    public LocalizedText localizedMessage = null!;

    public void LocalizedMessage(string msgCode, bool infinite) => Show("errorMessages", msgCode, "{0}", infinite);

    /// <summary>Any entry of the tables, written into <paramref name="format"/> ("{0}" standing for it).</summary>
    public void Show(string table, string entry, string format, bool infinite)
    {
        if (localizedMessage != null) localizedMessage.Format = format ?? "{0}";
        localizedMessage?.Set(table, entry);
        View.Opacity = 0;
        View.TweenOpacity(1, 0.4f);
        if (infinite) return;
        // Both tweens start now; the fade-out takes over the opacity once its 3 s delay has passed.
        View.TweenOpacity(0, 0.4f).SetDelay(3f).OnComplete(() => View.Destroy());
    }
}
