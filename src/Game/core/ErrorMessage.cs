using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The message toast: fades in, and unless it is meant to stay, fades out after 3 s and goes.</summary>
public class ErrorMessage : Behaviour
{
    public Text errorMessage = null!;
    public LocalizedText localizedMessage = null!;

    public void LocalizedMessage(string msgCode, bool infinite)
    {
        localizedMessage?.Set("errorMessages", msgCode);
        View.Opacity = 0;
        View.TweenOpacity(1, 0.4f);
        if (infinite) return;
        // Both tweens start now; the fade-out takes over the opacity once its 3 s delay has passed.
        View.TweenOpacity(0, 0.4f).SetDelay(3f).OnComplete(() => View.Destroy());
    }
}
