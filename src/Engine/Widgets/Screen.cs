namespace Yumlira.Engine;

/// <summary>The window in pixels, and the part of it safe from notches and bars, of the game in force.</summary>
public static class Screen
{
    static GameHost Host => GameSession.Running.Host;

    public static int width => Host.ScreenWidth;
    public static int height => Host.ScreenHeight;
    /// <summary>Safe area in pixels, origin bottom-left, as phones report it.</summary>
    public static RectF safeArea => Host.SafeArea;
    public static (int width, int height) currentResolution => (width, height);
}

/// <summary>
/// Immediate-mode overlay labels, issued from OnGui each frame, in screen pixels (top-left origin),
/// to the host in force (see <see cref="GuiPass"/>).
/// </summary>
public static class Gui
{
    public readonly record struct Label(float X, float Y, float Width, float Height, string Text, float FontSize, Rgba Color, Rgba Background);

    static GuiPass Pass => GameSession.Running.Host.Gui;

    public static IReadOnlyList<Label> Labels => Pass.Labels;

    public static void DrawLabel(float x, float y, float width, float height, string text, float fontSize = 28, Rgba? color = null, Rgba? background = null) =>
        Pass.Add(new Label(x, y, width, height, text ?? "", fontSize, color ?? Rgba.White, background ?? Rgba.Clear));
}
