using Yumlira.Engine;

namespace Yumlira.Window;

/// <summary>What the window needs from whoever opens it: its size, its look before the game is
/// loaded, its fonts, and the smoke-test controls (screenshot, exit, taps).</summary>
public sealed class WindowOptions
{
    /// <summary>The first start's size (and the size a reset gives back).</summary>
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1080;
    /// <summary>True when the size was asked for (on the command line): it wins over the size kept.</summary>
    public bool SizeGiven { get; init; }
    public string Title { get; init; } = "";
    /// <summary>The window's class on the desktop (X11 WM_CLASS, Wayland app id), which ties it to its menu entry and icon.</summary>
    public string ClassName { get; init; } = "";
    /// <summary>A PNG picture for the title bar and the task switcher; none when empty.</summary>
    public string IconPath { get; init; } = "";
    /// <summary>Where the window keeps its place, size and full screen from one start to the next; nowhere when null.</summary>
    public IStoredSettings? Settings { get; init; }
    /// <summary>The colour of the first frame, shown while the game loads behind it.</summary>
    public Rgba SplashColor { get; init; } = new(0, 0, 0);
    /// <summary>The folder of the font files the text is drawn with.</summary>
    public string FontFolder { get; init; } = "";
    public string? ScreenshotPath { get; init; }
    public float ExitAfter { get; init; } = -1;
    /// <summary>Views to tap (or hold) one after the other, by name path, before the screenshot.</summary>
    public IReadOnlyList<ScriptStep> Script { get; init; } = [];
}

/// <summary>One step of the scripted taps: a view's name path, tapped, or held down for a long press.</summary>
public sealed record ScriptStep(string Path, bool Hold);
