using System.Numerics;
using System.Runtime.CompilerServices;

namespace Yumlira.Engine;

/// <summary>
/// Walks the view tree in drawing order and hands every graphic that shows to a sink: inactive,
/// invisible and zero-scaled views are left out, and so is everything that lies wholly outside
/// the screen or its scroll viewport. A clipping view whose viewport does not show, or a view that
/// contains its children (<see cref="View.ContainsChildren"/>, a page that has slid away) and does
/// not show, is not walked at all; nor is what an opaque block painted over all the screen hides.
/// Transforms come down the tree one child at a time.
/// </summary>
public sealed class ViewWalker
{
    /// <summary>Views visited by the last walk.</summary>
    public int Visited { get; private set; }
    /// <summary>Graphics handed to the sink by the last walk.</summary>
    public int Issued { get; private set; }
    /// <summary>Graphics left out by the last walk because they lay outside what shows.</summary>
    public int Culled { get; private set; }
    /// <summary>Subtrees left out by the last walk because an opaque block covered them.</summary>
    public int Hidden { get; private set; }

    int clips;
    // Nothing but screen fills handed out yet this walk: the next screen-wide opaque block is one too.
    bool onlyFills;
    float pixels;   // screen pixels per canvas unit
    View? atRest;   // walked as if at its rest place (WalkAtRest)

    /// <summary>Views that move as one handed to the sink as layers (<see cref="IViewSink.Layer"/>) instead of walked; null: none.</summary>
    public IReadOnlySet<View>? Layers { get; set; }

    public void Walk(GameHost host, IViewSink sink) => Walk(host, sink, host.Root.WorldRect());

    /// <summary>
    /// A walk of one view that moves as one (and its subtree) as if it stood at its rest place, within
    /// the screen: what its layer holds.
    /// </summary>
    public void WalkAtRest(GameHost host, IViewSink sink, View view)
    {
        Visited = Issued = Culled = Hidden = clips = 0;
        onlyFills = false;
        pixels = host.CanvasScale;
        var parent = view.Parent?.WorldTransform() ?? ViewTransform.Canvas;
        float alpha = 1;
        for (var a = view.Parent; a != null; a = a.Parent) alpha *= a.Opacity;
        atRest = view;
        try { Walk(view, parent, alpha, host.Root.WorldRect(), sink); }
        finally { atRest = null; }
    }

    /// <summary>
    /// A walk of what shows within a canvas rectangle of the screen (a region redrawn on its own):
    /// what lies wholly outside it is left out, and a block covering all of it hides what is under.
    /// </summary>
    public void Walk(GameHost host, IViewSink sink, RectF within)
    {
        Visited = Issued = Culled = Hidden = clips = 0;
        onlyFills = true;
        pixels = host.CanvasScale;
        var screen = host.Root.WorldRect().Intersect(within);
        Walk(host.Root, ViewTransform.Canvas, 1f, screen, sink);
    }

    void Walk(View v, ViewTransform parent, float parentAlpha, RectF clip, IViewSink sink)
    {
        if (!v.ActiveSelf || v.IsDestroyed) return;
        float alpha = parentAlpha * v.Opacity;
        if (alpha <= 0.004f) return;
        var t = parent.Child(v);
        var s = t.Scale;
        if (s.X == 0 || s.Y == 0) return;
        Visited++;
        if (!v.MovesAsOne)
        {
            WalkOwn(v, t, t.Rect(v), alpha, clip, sink);
            return;
        }
        // A piece that moves as one is walked at its rest place, with what shows moved the other
        // way; the sink puts it the whole pixels away from there that it has moved.
        var (x, y) = Away(v, parent, t);
        t = t with { Position = parent.Position };
        clip = new RectF(clip.X - x / pixels, clip.Y + y / pixels, clip.Width, clip.Height);
        var world = t.Rect(v);
        if (Layers != null && Layers.Contains(v))
        {
            if (Shows(world, clip)) sink.Layer(v, (x, y));
            onlyFills = false;
            return;
        }
        sink.BeginPiece(v, (x, y));
        WalkOwn(v, t, world, alpha, clip, sink);
        sink.EndPiece(v);
    }

    /// <summary>
    /// How far a view that moves as one stands from its rest place (where its local position is
    /// zero), in whole screen pixels (x right, y down); none for the view of a walk at rest.
    /// </summary>
    (int X, int Y) Away(View v, ViewTransform parent, ViewTransform t)
    {
        if (ReferenceEquals(v, atRest) || pixels <= 0) return (0, 0);
        var away = (t.Position - parent.Position) * pixels;
        return ((int)MathF.Round(away.X), -(int)MathF.Round(away.Y));
    }

    void WalkOwn(View v, ViewTransform t, RectF world, float alpha, RectF clip, IViewSink sink)
    {
        var s = t.Scale;
        var g = v.Graphic;
        if (g != null && g.Enabled)
        {
            var bounds = Normalized(DrawnBounds(g, world, s, v.LocalRotation));
            if (!bounds.Overlaps(clip)) Culled++;
            else
            {
                Issued++;
                var place = new DrawPlace(world, s, alpha, v.LocalRotation, bounds);
                bool fill = onlyFills && clips == 0 && alpha >= 1 && v.LocalRotation == 0 && g is Image block && IsOpaqueBlock(block) && Covers(Normalized(world), clip);
                onlyFills = fill;
                switch (g)
                {
                    case Image img when fill: sink.ScreenFill(img, place); break;
                    case Image img: sink.Image(img, place); break;
                    case RawImage raw: sink.RawImage(raw, place); break;
                    case Text text: sink.Text(text, place); break;
                }
            }
        }
        var kids = v.Children;
        if (kids.Count == 0) return;
        if (v.ClipChildren)
        {
            var inner = clip.Intersect(Normalized(world));
            if (inner.Width <= 0 || inner.Height <= 0) return;
            sink.PushClip(inner);
            clips++;
            for (int i = 0; i < kids.Count; i++) Walk(kids[i], t, alpha, inner, sink);
            clips--;
            sink.PopClip();
            return;
        }
        if (v.ContainsChildren && !Shows(world, clip)) return;
        int first = alpha >= 1 && Covers(world, clip) ? LastOpaqueCover(v, t, clip) : 0;
        Hidden += first;
        for (int i = first; i < kids.Count; i++) Walk(kids[i], t, alpha, clip, sink);
    }

    /// <summary>
    /// The last child that paints all of what shows with an opaque block (the start-up fade): the
    /// children before it are hidden under it and not walked. Only a view covering what shows asks.
    /// </summary>
    static int LastOpaqueCover(View v, ViewTransform t, RectF clip)
    {
        var kids = v.Children;
        for (int i = kids.Count - 1; i > 0; i--)
        {
            var k = kids[i];
            if (!k.ActiveSelf || k.IsDestroyed || k.Opacity < 1 || k.LocalRotation != 0) continue;
            if (k.Graphic is not Image { Enabled: true } block || !IsOpaqueBlock(block)) continue;
            var kt = t.Child(k);
            if (kt.Scale.X > 0 && kt.Scale.Y > 0 && Covers(kt.Rect(k), clip)) return i;
        }
        return 0;
    }

    /// <summary>A plain block of one opaque colour: no picture, filled all the way over its rectangle.</summary>
    static bool IsOpaqueBlock(Image img) => img is { ActiveSprite: null, FillAmount: >= 1, PreserveAspect: false } && img.Color.A == 255;

    static bool Covers(RectF r, RectF clip) =>
        r.Width > 0 && r.Height > 0 && r.X <= clip.X && r.Y <= clip.Y && r.Right >= clip.Right && r.Top >= clip.Top;

    static bool Shows(RectF bounds, RectF clip) => Normalized(bounds).Overlaps(clip);

    /// <summary>
    /// Where a graphic may put pixels, generously: a nine-slice's shadow margin, the circle a
    /// rotated picture sweeps (a round one, the square about its middle), and for a text its box widened by its own size on every side (a
    /// line that does not wrap may run out of its box; an outline and a shadow reach a little out).
    /// </summary>
    internal static RectF DrawnBounds(Graphic g, RectF world, Vector2 s, float rotation)
    {
        var r = Normalized(world);
        switch (g)
        {
            case Text:
                return new RectF(r.X - r.Width, r.Y - r.Height, r.Width * 3, r.Height * 3);
            case Image { ActiveSprite: { IsSliced: true } p } img:
                var m = p.Margin;
                float bx = img.BorderScale * MathF.Abs(s.X), by = img.BorderScale * MathF.Abs(s.Y);
                r = new RectF(r.X - m.Left * bx, r.Y - m.Bottom * by, r.Width + (m.Left + m.Right) * bx, r.Height + (m.Top + m.Bottom) * by);
                break;
        }
        if (rotation == 0) return r;
        float half = g is Image { Round: true } ? MathF.Max(r.Width, r.Height) / 2 : MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2;
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        return new RectF(cx - half, cy - half, half * 2, half * 2);
    }

    /// <summary>
    /// Whether a graphic drawn at this place may put pixels outside <paramref name="clip"/> (a scissor
    /// in screen pixels): a picture upright is drawn over its rounded rectangle; a text or a turned
    /// picture is held to every pixel its generous bounds touch.
    /// </summary>
    public static bool ReachesOut(GameHost host, Graphic g, in DrawPlace place, ScreenRect clip)
    {
        // The walk handed the place its drawn bounds already.
        var bounds = place.Bounds;
        return !clip.Holds(g is Text || place.Rotation != 0 ? ScreenRect.Covering(host, bounds) : ScreenRect.Rounded(host, bounds));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static RectF Normalized(RectF r) => new(
        r.Width < 0 ? r.X + r.Width : r.X, r.Height < 0 ? r.Y + r.Height : r.Y, MathF.Abs(r.Width), MathF.Abs(r.Height));
}
