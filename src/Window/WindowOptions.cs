using Yumlira.Engine;

namespace Yumlira.Window;

/// <summary>What the window needs from whoever opens it: its size, its look before the game is
/// loaded, its fonts, and the smoke-test controls (screenshot, exit, taps).</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1080;
    public string Title { get; init; } = "";
    /// <summary>The colour of the first frame, shown while the game loads behind it.</summary>
    public Rgba SplashColor { get; init; } = new(0, 0, 0);
    /// <summary>The folder of the font files the text is drawn with.</summary>
    public string FontFolder { get; init; } = "";
    public string? ScreenshotPath { get; init; }
    public float ExitAfter { get; init; } = -1;
    /// <summary>Views to tap one after the other, by name path, before the screenshot.</summary>
    public IReadOnlyList<string> Script { get; init; } = [];
}
