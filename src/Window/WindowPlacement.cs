using Yumlira.Engine;

namespace Yumlira.Window;

/// <summary>
/// Where the window was and how big, kept in the player's settings when it closes and used when
/// it opens again. Each value is read on its own: one that is missing or damaged falls back to
/// its default and leaves the others as they were.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string WidthKey = "windowWidth", HeightKey = "windowHeight", XKey = "windowX", YKey = "windowY", FullScreenKey = "windowFullScreen";
    public const int MinWidth = 240, MinHeight = 360;
    const int MaxSide = 16384, MaxOffset = 100_000;

    /// <summary>The placement kept in the settings, with the first-start size for what is not kept (or not readable).</summary>
    public static WindowPlacement Read(IStoredSettings settings, int defaultWidth, int defaultHeight)
    {
        int? Int(string key, int min, int max)
        {
            if (!settings.HasKey(key)) return null;
            int v = settings.GetInt(key);
            // A text, a fraction or a number out of bounds reads as 0 or out of range: not kept.
            return v >= min && v <= max && (v != 0 || settings.GetString(key) == "" && min <= 0) ? v : null;
        }
        int w = Int(WidthKey, MinWidth, MaxSide) ?? defaultWidth;
        int h = Int(HeightKey, MinHeight, MaxSide) ?? defaultHeight;
        int? x = Int(XKey, -MaxOffset, MaxOffset), y = Int(YKey, -MaxOffset, MaxOffset);
        if (x == null || y == null) x = y = null; // half a position is no position
        return new WindowPlacement(w, h, x, y, Int(FullScreenKey, 0, 1) == 1);
    }

    public void Write(IStoredSettings settings)
    {
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        if (X is int x && Y is int y) { settings.SetInt(XKey, x); settings.SetInt(YKey, y); }
        settings.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// The placement inside the visible part of a screen (which may be smaller than the one it was
    /// left on, or elsewhere): no bigger than the screen, and moved in so all of it shows.
    /// </summary>
    public WindowPlacement Within(int screenX, int screenY, int screenWidth, int screenHeight)
    {
        int w = Math.Clamp(Width, Math.Min(MinWidth, screenWidth), Math.Max(1, screenWidth));
        int h = Math.Clamp(Height, Math.Min(MinHeight, screenHeight), Math.Max(1, screenHeight));
        if (X is not int x || Y is not int y) return this with { Width = w, Height = h };
        return this with
        {
            Width = w,
            Height = h,
            X = Math.Clamp(x, screenX, screenX + screenWidth - w),
            Y = Math.Clamp(y, screenY, screenY + screenHeight - h),
        };
    }
}
