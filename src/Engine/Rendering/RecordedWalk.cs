using System.Runtime.InteropServices;

namespace Yumlira.Engine;

/// <summary>
/// What one view walk handed out, kept in drawing order so the frame can be drawn without walking
/// the tree again: the redraw gate walks it once to see whether it changed, and the renderer draws
/// from this. Played back within a rectangle of the screen, it hands out what lies there: each
/// graphic whose drawn bounds reach into it, and the scroll viewports that do, with the clip
/// narrowed to it. That may be a little more than a walk of the rectangle alone gives (the graphics
/// under an opaque block covering just the rectangle, the children of a page whose own box stays
/// out), but never less, and what is more lies under the block or outside the rectangle: the same
/// pixels. A view that moves as one (<see cref="IViewSink.BeginPiece"/>) is kept with its graphics
/// at its rest place; within a rectangle, what shows of it is the rectangle moved back by as far.
/// </summary>
public sealed class RecordedWalk
{
    enum Kind : byte { Image, ScreenFill, RawImage, Text, PushClip, PopClip, BeginPiece, EndPiece }

    /// <summary>
    /// One call of the walk: for a viewport, its clip (as the place's bounds) and the entry just past
    /// its matching end; for a piece that begins or ends, where its view is in <see cref="pieces"/>.
    /// </summary>
    readonly record struct Entry(Kind Kind, Graphic? Graphic, DrawPlace Place, int End);

    readonly List<Entry> entries = new();
    readonly Stack<int> open = new();
    readonly List<(View View, (int X, int Y) Offset)> pieces = new();

    public int Count => entries.Count;

    float pixels = 1; // screen pixels per canvas unit, as the walk had them

    /// <summary>Starts a record of a walk anew, for a screen of so many pixels per canvas unit.</summary>
    public void Clear(float pixels)
    {
        entries.Clear();
        open.Clear();
        pieces.Clear();
        this.pixels = pixels > 0 ? pixels : 1;
    }

    public void BeginPiece(View view, (int X, int Y) offset)
    {
        entries.Add(new(Kind.BeginPiece, null, default, pieces.Count));
        pieces.Add((view, offset));
    }

    public void EndPiece(View view)
    {
        entries.Add(new(Kind.EndPiece, null, default, pieces.Count));
        pieces.Add((view, default));
    }

    public void Image(Image image, in DrawPlace place) => entries.Add(new(Kind.Image, image, place, 0));
    public void ScreenFill(Image block, in DrawPlace place) => entries.Add(new(Kind.ScreenFill, block, place, 0));
    public void RawImage(RawImage raw, in DrawPlace place) => entries.Add(new(Kind.RawImage, raw, place, 0));
    public void Text(Text text, in DrawPlace place) => entries.Add(new(Kind.Text, text, place, 0));

    public void PushClip(RectF canvas)
    {
        open.Push(entries.Count);
        entries.Add(new(Kind.PushClip, null, new DrawPlace(canvas, default, 1, 0, canvas), 0));
    }

    public void PopClip()
    {
        entries.Add(new(Kind.PopClip, null, default, 0));
        if (open.Count == 0) return;
        int push = open.Pop();
        entries[push] = entries[push] with { End = entries.Count };
    }

    /// <summary>Hands the whole walk to a sink, as the walk did.</summary>
    public void Replay(IViewSink sink)
    {
        var all = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < all.Length; i++) Hand(sink, all[i]);
    }

    /// <summary>Hands to a sink what of the walk shows within a canvas rectangle (a region drawn again on its own).</summary>
    public void Replay(IViewSink sink, RectF within)
    {
        var clip = within;
        outer.Clear();
        var all = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var e = ref all[i];
            switch (e.Kind)
            {
                case Kind.PushClip:
                    var inner = clip.Intersect(e.Place.Bounds);
                    // A viewport that does not reach into the rectangle is left out whole, as a walk of it would be.
                    if (inner.Width <= 0 || inner.Height <= 0) { i = e.End - 1; continue; }
                    outer.Add(clip);
                    clip = inner;
                    sink.PushClip(inner);
                    break;
                case Kind.PopClip:
                    if (outer.Count > 0) { clip = outer[^1]; outer.RemoveAt(outer.Count - 1); }
                    sink.PopClip();
                    break;
                case Kind.BeginPiece:
                    // Walked at its rest place: what shows of it is the rectangle moved the other way.
                    var (x, y) = pieces[e.End].Offset;
                    outer.Add(clip);
                    clip = new RectF(clip.X - x / pixels, clip.Y + y / pixels, clip.Width, clip.Height);
                    Hand(sink, e);
                    break;
                case Kind.EndPiece:
                    if (outer.Count > 0) { clip = outer[^1]; outer.RemoveAt(outer.Count - 1); }
                    Hand(sink, e);
                    break;
                default:
                    if (e.Place.Bounds.Overlaps(clip)) Hand(sink, e);
                    break;
            }
        }
    }

    readonly List<RectF> outer = new();

    void Hand(IViewSink sink, in Entry e)
    {
        switch (e.Kind)
        {
            case Kind.Image: sink.Image((Image)e.Graphic!, e.Place); break;
            case Kind.ScreenFill: sink.ScreenFill((Image)e.Graphic!, e.Place); break;
            case Kind.RawImage: sink.RawImage((RawImage)e.Graphic!, e.Place); break;
            case Kind.Text: sink.Text((Text)e.Graphic!, e.Place); break;
            case Kind.PushClip: sink.PushClip(e.Place.Bounds); break;
            case Kind.PopClip: sink.PopClip(); break;
            case Kind.BeginPiece: sink.BeginPiece(pieces[e.End].View, pieces[e.End].Offset); break;
            case Kind.EndPiece: sink.EndPiece(pieces[e.End].View); break;
        }
    }
}
