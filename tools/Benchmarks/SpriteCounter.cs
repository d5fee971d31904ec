using Yumlira.Engine;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// A sprite sink that counts what the window's renderer would issue for what the view walk hands
/// it: one sprite per picture (nine for a nine-slice), one per glyph and another per glyph of a
/// drop shadow (outlines are baked into the glyphs), and the draw calls: one ends where a scroll
/// viewport's scissor begins or ends, and where the texture changes between two sprites (an atlas
/// page to another, or to the white texture of plain blocks: see <see cref="AtlasModel"/>).
/// </summary>
sealed class SpriteCounter(AtlasModel atlas) : IViewSink
{
    int sinceBreak;
    int texture = int.MinValue;

    public SpriteCounter() : this(Atlas.Value) { }

    static readonly Lazy<AtlasModel> Atlas = new(AtlasModel.OfGame);

    public long Sprites { get; private set; }
    /// <summary>Canvas area the pictures cover (texts left out), summed: the software renderer's fill work.</summary>
    public double PictureArea { get; private set; }
    public long DrawCalls { get; private set; }
    public long Frames { get; private set; }

    public void BeginFrame() { Frames++; sinceBreak = 0; texture = int.MinValue; }
    public void EndFrame() => Break();

    public void Image(Image image, in DrawPlace place)
    {
        if (image.Color.A == 0 || image.FillAmount <= 0) return; // the renderer draws nothing for these
        Add(image.ActiveSprite is { IsSliced: true } ? 9 : 1, atlas.PageOf(image.ActiveSprite?.Name));
        Cover(place.World);
    }

    /// <summary>The renderer clears the screen to the background's colour: no sprite, no fill work.</summary>
    public void ScreenFill(Image block, in DrawPlace place) { }

    public void RawImage(RawImage raw, in DrawPlace place)
    {
        if (raw.Texture == null) return;
        Add(1, atlas.CurrentPage);   // a downloaded picture is placed on the page in use
        Cover(place.World);
    }

    void Cover(RectF r) => PictureArea += MathF.Abs(r.Width * r.Height);

    public void Text(Text text, in DrawPlace place)
    {
        int glyphs = 0;
        foreach (char c in text.Content) if (!char.IsWhiteSpace(c)) glyphs++;
        Add(text.ShadowColor.A > 0 ? glyphs * 2 : glyphs, atlas.CurrentPage);
        // Inline sprites (<sprite="coin" ...>) come from their own pictures' pages.
        if (text.Content.Contains("<sprite=", StringComparison.Ordinal)) Add(0, atlas.PageOf("coin"));
    }

    public void PushClip(RectF canvas) => Break();
    public void PopClip() => Break();

    void Add(int sprites, int from)
    {
        if (from != texture) { Break(); texture = from; }
        Sprites += sprites;
        sinceBreak += sprites;
    }

    void Break()
    {
        if (sinceBreak > 0) DrawCalls++;
        sinceBreak = 0;
    }

    /// <summary>The atlas pages the model knows (baked; the window may open more for glyphs).</summary>
    public int AtlasPages => atlas.Pages;

    public void Reset() { Sprites = DrawCalls = Frames = 0; PictureArea = 0; texture = int.MinValue; }
}
