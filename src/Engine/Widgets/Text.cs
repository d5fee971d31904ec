namespace Yumlira.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum FontFace { Body, BodyBold, Title }

/// <summary>
/// A text view. Inline sprite tags such as <c>&lt;sprite="coin" name="coin"&gt;</c> draw the named
/// icon inside the line. The renderer bakes the outline into the glyphs.
/// </summary>
public sealed class Text : Graphic
{
    string content = "";
    List<TextRun>? runs;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => content;
        set { value ??= ""; if (value == content) return; content = value; runs = null; Changed(); }
    }

    FontFace font = FontFace.Body;
    float fontSize = 48, outlineWidth, shadowOffset = 4, lineSpacing = 1f;
    TextAlign align = TextAlign.Center;
    bool wrap = true, autoShrink = true;
    Rgba outlineColor = Rgba.Clear, shadowColor = Rgba.Clear;

    public FontFace Font { get => font; set => Set(ref font, value); }
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    public TextAlign Align { get => align; set => Set(ref align, value); }
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }
    /// <summary>Shrinks the font (down to half) until the text fits the rectangle.</summary>
    public bool AutoShrink { get => autoShrink; set => Set(ref autoShrink, value); }
    public Rgba OutlineColor { get => outlineColor; set => Set(ref outlineColor, value); }
    public float OutlineWidth { get => outlineWidth; set => Set(ref outlineWidth, value); }
    public Rgba ShadowColor { get => shadowColor; set => Set(ref shadowColor, value); }
    public float ShadowOffset { get => shadowOffset; set => Set(ref shadowOffset, value); }
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }

    string glyphsAhead = "";

    /// <summary>
    /// The characters this text may come to show in play (a reward's name, a counter's digits):
    /// the window makes their glyphs in the text's resting look ahead of time, between frames, so
    /// showing them later makes none. Setting it queues the text on its game for that.
    /// </summary>
    public string GlyphsAhead
    {
        get => glyphsAhead;
        set
        {
            value ??= "";
            if (value == glyphsAhead) return;
            glyphsAhead = value;
            if (value.Length > 0) (Host ?? GameHost.Current)?.TextsToWarm.Enqueue(this);
        }
    }

    /// <summary>The content split into plain text and sprite runs; cached until the text changes.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= TextRun.Parse(content);
}
