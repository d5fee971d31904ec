using FontStashSharp;
using Microsoft.Xna.Framework;
using Yumlira.Engine;

namespace Yumlira.Window.Rendering;

/// <summary>
/// A text broken into lines for a rectangle: words wrapped to the width, inline sprites sized to
/// the line, the font shrunk (down to half) until it fits. Kept per text view and remade only
/// when the text, its size or its box change.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Piece(string? Text, string? Sprite, float X, float Width);
    public sealed record Line(List<Piece> Pieces, float Width);

    public List<Line> Lines { get; } = new();
    public float PixelSize { get; private set; }
    public float LineHeight { get; private set; }
    public SpriteFontBase Font { get; private set; } = null!; // set by Build, before any drawing

    // what the layout was made for
    string content = ""; int size, boxW, boxH; FontFace face; bool wrap, shrink;

    public bool Matches(Text t, int px, int w, int h) =>
        content == t.Content && size == px && boxW == w && boxH == h && face == t.Font && wrap == t.Wrap && shrink == t.AutoShrink;

    public void Build(Text t, int px, int w, int h, Func<FontFace, int, SpriteFontBase> fonts)
    {
        content = t.Content; size = px; boxW = w; boxH = h; face = t.Font; wrap = t.Wrap; shrink = t.AutoShrink;
        int tryPx = Math.Max(4, px);
        int minPx = t.AutoShrink ? Math.Max(4, px / 2) : tryPx;
        while (true)
        {
            Make(t, tryPx, w, fonts);
            float height = Lines.Count * LineHeight * t.LineSpacing;
            float widest = Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
            if (tryPx <= minPx || (height <= h + 1 && widest <= w + 1)) break;
            tryPx = Math.Max(minPx, (int)(tryPx * 0.9f));
        }
    }

    void Make(Text t, int px, int maxWidth, Func<FontFace, int, SpriteFontBase> fonts)
    {
        Lines.Clear();
        Font = fonts(t.Font, px);
        PixelSize = px;
        LineHeight = Font.LineHeight;
        float spriteW = px * 1.05f, space = Font.MeasureString(" ").X;
        var pieces = new List<Piece>();
        float x = 0;

        void NewLine()
        {
            // trailing spaces do not count
            Lines.Add(new Line(pieces, x));
            pieces = new List<Piece>();
            x = 0;
        }

        foreach (var run in t.Runs)
        {
            if (run.IsSprite)
            {
                if (t.Wrap && x > 0 && x + spriteW > maxWidth) NewLine();
                pieces.Add(new Piece(null, run.Sprite, x, spriteW));
                x += spriteW;
                continue;
            }
            var paragraphs = (run.Text ?? "").Replace("\r", "").Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0) NewLine();
                var words = paragraphs[p].Split(' ');
                for (int i = 0; i < words.Length; i++)
                {
                    var word = words[i];
                    float ww = word.Length == 0 ? 0 : Font.MeasureString(word).X;
                    if (t.Wrap && x > 0 && x + ww > maxWidth) NewLine();
                    if (word.Length > 0) pieces.Add(new Piece(word, null, x, ww));
                    x += ww;
                    if (i < words.Length - 1) x += space;
                }
            }
        }
        Lines.Add(new Line(pieces, x));
    }
}
