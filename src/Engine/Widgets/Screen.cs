namespace Yumlira.Engine;

/// <summary>The window in pixels, and the part of it safe from notches and bars.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 720;
    public static int height { get; internal set; } = 1080;
    /// <summary>Safe area in pixels, origin bottom-left, as phones report it.</summary>
    public static RectF safeArea { get; internal set; } = new(0, 0, 720, 1080);
    public static (int width, int height) currentResolution => (width, height);
}

/// <summary>Immediate-mode overlay labels, issued from OnGui each frame, in screen pixels (top-left origin).</summary>
public static class Gui
{
    public readonly record struct Label(float X, float Y, float Width, float Height, string Text, float FontSize, Rgba Color, Rgba Background);

    static readonly List<Label> Issued = new();
    public static IReadOnlyList<Label> Labels => Issued;

    public static void DrawLabel(float x, float y, float width, float height, string text, float fontSize = 28, Rgba? color = null, Rgba? background = null) =>
        Issued.Add(new Label(x, y, width, height, text ?? "", fontSize, color ?? Rgba.White, background ?? Rgba.Clear));

    static readonly List<Label> Previous = new();

    internal static void BeginPass()
    {
        Previous.Clear();
        Previous.AddRange(Issued);
        Issued.Clear();
    }

    /// <summary>Ends the pass; true when it issued other labels than the pass before (a redraw is due).</summary>
    internal static bool EndPass()
    {
        if (Previous.Count != Issued.Count) return true;
        for (int i = 0; i < Issued.Count; i++) if (Issued[i] != Previous[i]) return true;
        return false;
    }
}
