using System.Runtime.CompilerServices;

namespace Yumlira.Engine;

/// <summary>
/// A sink that sums up what a frame would put on the screen, in screen pixels as the renderer
/// rounds them: which picture or text, where, how big, in what colour and opacity, filled how
/// far, clipped where. Two frames with the same fingerprint look the same, so the second need
/// not be drawn: a change off the screen, under a cover, or smaller than a pixel shows nothing.
/// Each graphic's own look and the pixels it may touch are kept too, in drawing order, so two
/// frames can tell which rectangles of the screen differ (<see cref="ChangedRegions"/>).
/// </summary>
public sealed class FrameFingerprint : IViewSink
{
    /// <summary>
    /// One graphic (or scroll viewport) of the frame: what it is, how it looks, where it may put pixels
    /// (held to the scroll viewport it is drawn in), whether it reaches out of that viewport (so
    /// only a scissor keeps it in), and the texture it draws from (null: a text, or not known).
    /// </summary>
    public readonly record struct Drawn(object? Graphic, int Look, ScreenRect Bounds, bool Crosses = false, object? Texture = null);

    /// <summary>The graphics of one view that moves as one, entries [Start, End), drawn that far from its rest place (screen pixels, y down).</summary>
    public readonly record struct Piece(View View, int Start, int End, (int X, int Y) Offset);

    readonly List<Drawn> drawn = new();
    readonly List<Piece> pieces = new();
    readonly Stack<(View View, int Start, (int, int) Offset)> openPieces = new();
    // Where the graphics handed out now are put: the pieces they are in moved them this far (pixels).
    int offsetX, offsetY;
    // The scroll viewports the walk is in, innermost last: the pixels they may hold, and their scissors.
    readonly List<ScreenRect> clips = new(), scissors = new();
    HashCode hash;
    float scale;
    GameHost? host;

    /// <summary>The graphics of the last frame fingerprinted, in drawing order (a viewport has no graphic).</summary>
    public IReadOnlyList<Drawn> Graphics => drawn;
    /// <summary>The views that move as one in the last frame fingerprinted, in drawing order.</summary>
    public IReadOnlyList<Piece> Pieces => pieces;
    /// <summary>How many of the first graphics are opaque blocks over the whole screen (the background).</summary>
    public int Fills { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    /// <summary>The overlay labels' part of the fingerprint.</summary>
    public int Labels { get; private set; }
    public int Value { get; private set; }

    /// <summary>The fingerprint of the frame the host would draw now.</summary>
    public int Of(GameHost host, ViewWalker walker) => Of(host, walker, null);

    /// <summary>The fingerprint of one view that moves as one, as its layer would hold it: at its rest place.</summary>
    public int OfRest(GameHost host, ViewWalker walker, View view) => Of(host, walker, view);

    int Of(GameHost host, ViewWalker walker, View? atRest)
    {
        this.host = host;
        scale = host.CanvasScale;
        drawn.Clear();
        clips.Clear();
        scissors.Clear();
        pieces.Clear();
        openPieces.Clear();
        offsetX = offsetY = 0;
        Fills = 0;
        hash = new HashCode();
        hash.Add(ScreenWidth = host.ScreenWidth);
        hash.Add(ScreenHeight = host.ScreenHeight);
        if (atRest == null) walker.Walk(host, this);
        else walker.WalkAtRest(host, this, atRest);
        var labels = host.Gui.Labels;
        var l = new HashCode();
        for (int i = 0; i < labels.Count; i++) l.Add(labels[i]);
        hash.Add(Labels = l.ToHashCode());
        this.host = null;
        return Value = hash.ToHashCode();
    }

    void Record(object? graphic, ref HashCode look, RectF bounds, bool crosses = false, object? texture = null)
    {
        look.Add(offsetX);
        look.Add(offsetY);
        int h = look.ToHashCode();
        hash.Add(h);
        var around = Moved(ScreenRect.Around(host!, bounds));
        drawn.Add(new Drawn(graphic, h, clips.Count == 0 ? around : around.Intersect(clips[^1]), crosses, texture));
    }

    void Record(Graphic graphic, ref HashCode look, in DrawPlace place, object? texture = null) =>
        Record(graphic, ref look, ViewWalker.DrawnBounds(graphic, place.World, place.Scale, place.Rotation),
            scissors.Count > 0 && ViewWalker.ReachesOut(host!, graphic, place, Moved(scissors[^1], -1)), texture);

    /// <summary>A rectangle at the rest place of the pieces being walked, put where they are now (or back, <paramref name="sign"/> -1).</summary>
    ScreenRect Moved(ScreenRect r, int sign = 1) => r with { X = r.X + sign * offsetX, Y = r.Y + sign * offsetY };

    static void Place(ref HashCode h, GameHost host, object graphic, in DrawPlace d, Rgba color)
    {
        h.Add(RuntimeHelpers.GetHashCode(graphic));
        Pixels(ref h, host, d.World);
        h.Add(color);
        h.Add((int)(d.Alpha * 255 + 0.5f));
        h.Add((int)MathF.Round(d.Rotation * 10));
    }

    /// <summary>A canvas rectangle as the renderer's whole screen pixels.</summary>
    static void Pixels(ref HashCode h, GameHost host, RectF canvas)
    {
        var s = host.CanvasRectToScreen(canvas);
        h.Add((int)MathF.Round(s.X));
        h.Add((int)MathF.Round(s.Y));
        h.Add((int)MathF.Round(s.Right));
        h.Add((int)MathF.Round(s.Top));
    }

    public void Image(Image image, in DrawPlace place)
    {
        if (Invisible(image.Color, place)) return;
        var h = new HashCode();
        Place(ref h, host!, image, place, image.Color);
        var p = image.ActiveSprite;
        h.Add(p == null ? 0 : RuntimeHelpers.GetHashCode(p));
        h.Add(image.PreserveAspect);
        h.Add(image.BorderScale);
        // A bar fills in steps of a pixel on the screen.
        float along = image.Fill == FillMethod.Horizontal ? place.World.Width : place.World.Height;
        h.Add((int)MathF.Round(Math.Clamp(image.FillAmount, 0, 1) * MathF.Abs(along) * scale));
        h.Add(image.Fill);
        Record(image, ref h, place, p?.Texture);
    }

    public void RawImage(RawImage raw, in DrawPlace place)
    {
        if (Invisible(raw.Color, place)) return;
        var h = new HashCode();
        Place(ref h, host!, raw, place, raw.Color);
        h.Add(raw.Texture == null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
        h.Add(raw.PreserveAspect);
        Record(raw, ref h, place, raw.Texture?.Texture);
    }

    public void Text(Text text, in DrawPlace place)
    {
        var h = new HashCode();
        Place(ref h, host!, text, place, text.Color);
        h.Add(text.Content);
        h.Add(text.Font);
        h.Add((int)MathF.Round(text.FontSize * place.Scale.Y * scale));
        h.Add(text.Align);
        h.Add(text.Wrap);
        h.Add(text.AutoShrink);
        h.Add(text.OutlineColor);
        h.Add(text.OutlineWidth);
        h.Add(text.ShadowColor);
        h.Add(text.ShadowOffset);
        h.Add(text.LineSpacing);
        Record(text, ref h, place);
    }

    /// <summary>A picture tinted wholly clear puts no pixel anywhere (a page's clear backing): it is no part of the frame.</summary>
    public static bool Invisible(Rgba color, in DrawPlace place) => color.A * place.Alpha < 0.5f;

    public void ScreenFill(Image block, in DrawPlace place)
    {
        Image(block, place);
        if (drawn.Count == Fills + 1) Fills++;
    }

    public void BeginPiece(View view, (int X, int Y) offset)
    {
        openPieces.Push((view, drawn.Count, offset));
        offsetX += offset.X;
        offsetY += offset.Y;
    }

    public void EndPiece(View view)
    {
        var (v, start, offset) = openPieces.Pop();
        offsetX -= offset.Item1;
        offsetY -= offset.Item2;
        if (drawn.Count > start) pieces.Add(new Piece(v, start, drawn.Count, offset));
    }

    public void PushClip(RectF canvas)
    {
        var h = new HashCode();
        h.Add(1);
        Pixels(ref h, host!, canvas);
        var own = Moved(ScreenRect.Rounded(host!, canvas));
        var scissor = scissors.Count > 0 ? own.Intersect(scissors[^1]) : own;
        Record(null, ref h, canvas, scissor != own);
        clips.Add(drawn[^1].Bounds);
        scissors.Add(scissor);
    }

    public void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        scissors.RemoveAt(scissors.Count - 1);
        var h = new HashCode();
        h.Add(2);
        int look = h.ToHashCode();
        hash.Add(look);
        drawn.Add(new Drawn(null, look, default)); // an end puts no pixels anywhere
    }
}
