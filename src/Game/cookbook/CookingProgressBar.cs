using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The bar of one running cooking on its recipe card: it fills smoothly on the game clock. The
/// screen shows a bar in whole pixels, so its fill is set only when the pixel it reaches moves: a
/// bar N pixels long changes the screen (and wakes the window) at most N times over the cooking,
/// not sixty times a second.
/// </summary>
public class CookingProgressBar : Behaviour
{
    public Image progressBarFill = null!;
    /// <summary>The local id of the cooking it shows.</summary>
    public int cookingId;
    /// <summary>Optional: the time left, written as the game writes durations.</summary>
    public Text remainingText = null!;

    float endTime;
    int shownSeconds = -1;
    int shownPixels = -1;

    /// <summary>Fills from elapsed / duration to full over the remaining time, then runs the callback.</summary>
    public void Launch(int _cookingId, float duration, float elapsed, Action callback)
    {
        cookingId = _cookingId;
        shownPixels = -1;
        float remaining = duration - elapsed;
        endTime = Time.time + remaining;
        if (remaining <= 0 || duration <= 0)
        {
            SetFill(1);
            callback?.Invoke();
            return;
        }
        SetFill(elapsed / duration);
        ShowRemaining();
        TweenExtensions.TweenValue(elapsed / duration, 1f, remaining, SetFill, View).OnComplete(() => callback?.Invoke());
    }

    void SetFill(float value)
    {
        ShowRemaining();
        if (progressBarFill == null) return;
        float fill = Math.Clamp(value, 0f, 1f);
        int pixels = PixelsReached(fill);
        // Empty and full are always written: they are where the bar starts and ends.
        if (pixels >= 0 && pixels == shownPixels && fill > 0 && fill < 1) return;
        shownPixels = pixels;
        progressBarFill.FillAmount = fill;
    }

    /// <summary>How many screen pixels of its length the bar covers at this fill (as the renderer rounds them); -1 off any screen.</summary>
    int PixelsReached(float fill)
    {
        if (Host is not { } host) return -1;
        var r = progressBarFill.View.WorldRect();
        float along = progressBarFill.Fill == FillMethod.Horizontal ? r.Width : r.Height;
        return (int)MathF.Round(fill * MathF.Abs(along) * host.CanvasScale);
    }

    void ShowRemaining()
    {
        if (remainingText == null) return;
        // The words change once a second, not once a frame.
        int seconds = (int)MathF.Ceiling(MathF.Max(0, endTime - Time.time));
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        remainingText.Content = TimeText.secondsToHhMmSs(seconds);
    }
}
