using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The bar of one running cooking on its recipe card: it fills smoothly on the game clock.</summary>
public class CookingProgressBar : Behaviour
{
    public Image progressBarFill = null!;
    /// <summary>The local id of the cooking it shows.</summary>
    public int cookingId;
    /// <summary>Optional: the time left, written as the game writes durations.</summary>
    public Text remainingText = null!;

    float endTime;
    int shownSeconds = -1;

    /// <summary>Fills from elapsed / duration to full over the remaining time, then runs the callback.</summary>
    public void Launch(int _cookingId, float duration, float elapsed, Action callback)
    {
        cookingId = _cookingId;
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
        if (progressBarFill != null) progressBarFill.FillAmount = Math.Clamp(value, 0f, 1f);
        ShowRemaining();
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
