namespace Yumlira.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum FontFace { Body, BodyBold, Title }

/// <summary>
/// A text view. Inline sprite tags such as <c>&lt;sprite="coin" name="coin"&gt;</c> draw the named
/// icon inside the line. An outline is drawn as stacked copies of the text around it.
/// </summary>
public sealed class Text : Graphic
{
    string content = "";
    List<TextRun>? runs;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => content;
        set { value ??= ""; if (value == content) return; content = value; runs = null; }
    }

    public FontFace Font { get; set; } = FontFace.Body;
    public float FontSize { get; set; } = 48;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    /// <summary>Shrinks the font (down to half) until the text fits the rectangle.</summary>
    public bool AutoShrink { get; set; } = true;
    public Rgba OutlineColor { get; set; } = Rgba.Clear;
    public float OutlineWidth { get; set; }
    public Rgba ShadowColor { get; set; } = Rgba.Clear;
    public float ShadowOffset { get; set; } = 4;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The content split into plain text and sprite runs; cached until the text changes.</summary>
    public IReadOnlyList<TextRun> Runs => runs ??= TextRun.Parse(content);
}
