namespace Yumlira.Engine;

/// <summary>
/// How wide a line of text draws, in canvas units, for widgets that must know before it is drawn
/// (a text field scrolling under its caret). The window installs its fonts' exact measure; without
/// one (headless), a fair estimate of the game's rounded fonts stands in.
/// </summary>
public static class TextMetrics
{
    const float AverageAdvance = 0.55f; // of the font size, for Fredoka's letters

    public static Func<FontFace, float, string, float> Width { get; set; } = Estimate;

    public static float Estimate(FontFace face, float size, string text) => (text ?? "").Length * size * AverageAdvance;
}
