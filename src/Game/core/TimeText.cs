namespace Yumlira.Game;

/// <summary>Durations as the game writes them: "1h2m5s", no separators, no zero parts.</summary>
public static class TimeText
{
    /// <summary>3725.4 s read "1h2m5s", 600 "10m", 59.9 "59s"; under a second or negative, "".</summary>
    public static string secondsToHhMmSs(float s)
    {
        int h = (int)(s / 3600f);
        int m = (int)((s - 3600f * h) / 60f);
        int r = (int)(s - (3600f * h + 60f * m));
        var text = "";
        if (h > 0) text += h + "h";
        if (m > 0) text += m + "m";
        if (r > 0) text += r + "s";
        return text;
    }
}
