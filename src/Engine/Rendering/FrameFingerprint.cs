using System.Numerics;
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
    Mix hash;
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
    /// <summary>The walk the last fingerprint was taken of, for the renderer to draw the frame from.</summary>
    public RecordedWalk Walk { get; } = new();

    /// <summary>The fingerprint of the frame the host would draw now.</summary>
    public int Of(GameHost host, ViewWalker walker) => Of(host, walker, null);

    /// <summary>The fingerprint of one view that moves as one, as its layer would hold it: at its rest place.</summary>
    public int OfRest(GameHost host, ViewWalker walker, View view) => Of(host, walker, view);

    int Of(GameHost host, ViewWalker walker, View? atRest)
    {
        this.host = host;
        scale = host.CanvasScale;
        drawn.Clear();
        Walk.Clear(scale);
        clips.Clear();
        scissors.Clear();
        pieces.Clear();
        openPieces.Clear();
        offsetX = offsetY = 0;
        Fills = 0;
        hash = new Mix();
        hash.Add(ScreenWidth = host.ScreenWidth);
        hash.Add(ScreenHeight = host.ScreenHeight);
        if (atRest == null) walker.Walk(host, this);
        else walker.WalkAtRest(host, this, atRest);
        var labels = host.Gui.Labels;
        var l = new HashCode(); // labels: records of texts and colours
        for (int i = 0; i < labels.Count; i++) l.Add(labels[i]);
        hash.Add(Labels = l.ToHashCode());
        this.host = null;
        return Value = hash.ToHashCode();
    }

    void Record(object? graphic, ref Mix look, RectF bounds, bool crosses = false, object? texture = null)
    {
        look.Add(offsetX);
        look.Add(offsetY);
        int h = look.ToHashCode();
        hash.Add(h);
        var around = Moved(ScreenRect.Around(host!, bounds));
        drawn.Add(new Drawn(graphic, h, clips.Count == 0 ? around : around.Intersect(clips[^1]), crosses, texture));
    }

    void Record(Graphic graphic, ref Mix look, in DrawPlace place, object? texture = null) =>
        Record(graphic, ref look, place.Bounds,
            scissors.Count > 0 && ViewWalker.ReachesOut(host!, graphic, place, Moved(scissors[^1], -1)), texture);

    /// <summary>A rectangle at the rest place of the pieces being walked, put where they are now (or back, <paramref name="sign"/> -1).</summary>
    ScreenRect Moved(ScreenRect r, int sign = 1) => r with { X = r.X + sign * offsetX, Y = r.Y + sign * offsetY };

    public void Image(Image image, in DrawPlace place)
    {
        Look(image, place);
        Walk.Image(image, place);
    }

    /// <summary>Looks like any image; kept as a screen fill, so the frame drawn from the walk clears to it as a walk would.</summary>
    public void ScreenFill(Image block, in DrawPlace place)
    {
        Look(block, place);
        Walk.ScreenFill(block, place);
        if (drawn.Count == Fills + 1) Fills++;
    }

    /// <summary>
    /// What every graphic adds: its kind, its whole screen pixels, colour, opacity and turn, and a few
    /// small settings of its own (<paramref name="flags"/>, each in bits of its own). Which graphic it
    /// is shows no pixel: another one looking the same in its place is the same frame (the list of
    /// graphics tells them apart for the rectangles redrawn).
    /// </summary>
    static void Place(ref Mix h, GameHost host, int kind, in DrawPlace d, Rgba color, int flags)
    {
        h.Add(kind);
        Pixels(ref h, host, d.World);
        h.Add(Packed(color));
        h.Add((int)(d.Alpha * 255 + 0.5f) | flags << 9);
        h.Add((int)MathF.Round(d.Rotation * 10));
    }

    static int Packed(Rgba c) => c.R << 24 | c.G << 16 | c.B << 8 | c.A;

    /// <summary>
    /// A canvas rectangle as the renderer's whole screen pixels, two corners to a value: 16 bits a
    /// coordinate holds every pixel of a screen and far around it.
    /// </summary>
    static void Pixels(ref Mix h, GameHost host, RectF canvas)
    {
        var s = host.CanvasRectToScreen(canvas);
        h.Add((int)MathF.Round(s.X) & 0xFFFF | (int)MathF.Round(s.Y) << 16);
        h.Add((int)MathF.Round(s.Right) & 0xFFFF | (int)MathF.Round(s.Top) << 16);
    }

    void Look(Image image, in DrawPlace place)
    {
        if (Invisible(image.Color, place)) return;
        var h = new Mix();
        Place(ref h, host!, 1, place, image.Color, (image.PreserveAspect ? 1 : 0) | (int)image.Fill << 1);
        var p = image.ActiveSprite;
        h.Add(p == null ? 0 : RuntimeHelpers.GetHashCode(p));
        h.Add(image.BorderScale);
        // A bar fills in steps of a pixel on the screen.
        float along = image.Fill == FillMethod.Horizontal ? place.World.Width : place.World.Height;
        h.Add((int)MathF.Round(Math.Clamp(image.FillAmount, 0, 1) * MathF.Abs(along) * scale));
        Record(image, ref h, place, p?.Texture);
    }

    public void RawImage(RawImage raw, in DrawPlace place)
    {
        Walk.RawImage(raw, place);
        if (Invisible(raw.Color, place)) return;
        var h = new Mix();
        Place(ref h, host!, 2, place, raw.Color, raw.PreserveAspect ? 1 : 0);
        h.Add(raw.Texture == null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
        Record(raw, ref h, place, raw.Texture?.Texture);
    }

    public void Text(Text text, in DrawPlace place)
    {
        var h = new Mix();
        Place(ref h, host!, 3, place, text.Color,
            (int)text.Font | (int)text.Align << 4 | (text.Wrap ? 1 << 8 : 0) | (text.AutoShrink ? 1 << 9 : 0));
        h.Add(text.Content);
        h.Add((int)MathF.Round(text.FontSize * place.Scale.Y * scale));
        h.Add(Packed(text.OutlineColor));
        h.Add(text.OutlineWidth);
        h.Add(Packed(text.ShadowColor));
        h.Add(text.ShadowOffset);
        h.Add(text.LineSpacing);
        Record(text, ref h, place);
        Walk.Text(text, place);
    }

    /// <summary>A picture tinted wholly clear puts no pixel anywhere (a page's clear backing): it is no part of the frame.</summary>
    public static bool Invisible(Rgba color, in DrawPlace place) => color.A * place.Alpha < 0.5f;

    public void BeginPiece(View view, (int X, int Y) offset)
    {
        Walk.BeginPiece(view, offset);
        openPieces.Push((view, drawn.Count, offset));
        offsetX += offset.X;
        offsetY += offset.Y;
    }

    public void EndPiece(View view)
    {
        Walk.EndPiece(view);
        var (v, start, offset) = openPieces.Pop();
        offsetX -= offset.Item1;
        offsetY -= offset.Item2;
        if (drawn.Count > start) pieces.Add(new Piece(v, start, drawn.Count, offset));
    }

    public void PushClip(RectF canvas)
    {
        var h = new Mix();
        h.Add(4);
        Pixels(ref h, host!, canvas);
        var own = Moved(ScreenRect.Rounded(host!, canvas));
        var scissor = scissors.Count > 0 ? own.Intersect(scissors[^1]) : own;
        Record(null, ref h, canvas, scissor != own);
        clips.Add(drawn[^1].Bounds);
        scissors.Add(scissor);
        Walk.PushClip(canvas);
    }

    public void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        scissors.RemoveAt(scissors.Count - 1);
        var h = new Mix();
        h.Add(5);
        int look = h.ToHashCode();
        hash.Add(look);
        drawn.Add(new Drawn(null, look, default)); // an end puts no pixels anywhere
        Walk.PopClip();
    }

    /// <summary>
    /// A running hash of a few hundred small values a frame, cheaper than <see cref="HashCode"/>: each
    /// step is one to one in the value for a given state and in the state for a given value, so a
    /// look that differs from another in one value always hashes differently.
    /// </summary>
    struct Mix
    {
        uint h;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int v) => h = BitOperations.RotateLeft((h ^ (uint)v) * 0x9E3779B1u, 13) + 0x6B43A9B5u;

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
        public void Add(string v) => Add(v.GetHashCode());

        /// <summary>The last values' bits spread over the whole hash.</summary>
        public readonly int ToHashCode()
        {
            uint x = h ^ h >> 16;
            x *= 0x85EBCA6Bu;
            x ^= x >> 13;
            return (int)x;
        }
    }
}
