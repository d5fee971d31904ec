namespace Yumlira.Engine;

/// <summary>
/// Views that move as one (<see cref="View.MovesAsOne"/>: two pages sliding) drawn from layers of
/// their own while they move: each is drawn once at its rest place into a slot of the window's
/// layer, then the frame copies the slots where the views are now, opaque, and draws only what lies
/// over them. A slot is drawn again only when what its view shows at rest changed. Decided here from
/// the frames' fingerprints; the pixels are the window's.
/// </summary>
public sealed class MovingLayers
{
    /// <summary>Slots of the layer: two pages side by side in a slide.</summary>
    public const int Slots = 2;

    readonly View?[] slotView = new View?[Slots];
    readonly int[] slotLook = new int[Slots];
    readonly FrameFingerprint[] rest = [new(), new()];
    readonly ViewWalker walker = new();
    readonly HashSet<View> layers = new(ReferenceEqualityComparer.Instance);
    readonly List<(View View, int Slot)> captures = new();
    readonly int[] planned = new int[Slots];

    /// <summary>The views drawn from their slots in the frame just planned (none: the frame is drawn plainly).</summary>
    public IReadOnlySet<View> Layers => layers;

    /// <summary>The slots to draw first in the frame just planned, each with its view at rest.</summary>
    public IReadOnlyList<(View View, int Slot)> Captures => captures;

    /// <summary>The colour under the views (the screen's background block), which their slots start from.</summary>
    public Rgba Under { get; private set; }

    /// <summary>Slots drawn so far (for the window's report and tests).</summary>
    public long Captured { get; private set; }

    /// <summary>The slot a view is drawn from, or -1.</summary>
    public int SlotOf(View view) => Array.IndexOf(slotView, view);

    /// <summary>Forgets every slot (the window's layer is gone: a resize, a device reset).</summary>
    public void Forget()
    {
        Array.Clear(slotView);
        layers.Clear();
        captures.Clear();
    }

    /// <summary>
    /// Plans a frame about to be drawn whole (<paramref name="regions"/> null) or within one rectangle
    /// (the band between a still hub and tab bar) from the last one: when a
    /// view that moves as one has moved, and the views lie straight over the background block, side
    /// by side, each holding its graphics within its own rectangle, and the frame has the passes for
    /// the slots it must draw, those views are drawn from their slots.
    /// </summary>
    public void Plan(GameHost host, FrameFingerprint before, FrameFingerprint now, IReadOnlyList<ScreenRect>? regions)
    {
        layers.Clear();
        captures.Clear();
        var pieces = now.Pieces;
        if (regions is { Count: > 1 } || pieces.Count == 0 || pieces.Count > Slots || now.Fills == 0) return;
        if (!Moved(before, now)) return;
        if (now.Graphics[0].Graphic is not Image under) return;
        // Straight over the background and side by side: a slot copied opaque hides nothing else.
        int at = now.Fills;
        foreach (var p in pieces)
        {
            if (p.Start != at || p.View.LocalScale.X != 1 || p.View.LocalScale.Y != 1 || p.View.LocalRotation != 0) return;
            at = p.End;
        }
        int passes = 1 + StillBackdrop.Passes(now, at, now.Graphics.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var view = pieces[i].View;
            var look = rest[i];
            look.OfRest(host, walker, view);
            if (!HeldWithin(host, view, look)) return;
            int slot = SlotFor(view, i, pieces);
            planned[i] = slot;
            if (slotView[slot] != view || slotLook[slot] != look.Value) passes += StillBackdrop.Passes(look, 0, look.Graphics.Count);
        }
        if (passes > StillBackdrop.MostPasses) return;
        Under = under.Color;
        for (int i = 0; i < pieces.Count; i++)
        {
            var view = pieces[i].View;
            int slot = planned[i];
            layers.Add(view);
            if (slotView[slot] == view && slotLook[slot] == rest[i].Value) continue;
            slotView[slot] = view;
            slotLook[slot] = rest[i].Value;
            captures.Add((view, slot));
            Captured++;
        }
    }

    /// <summary>A view that moves as one stands elsewhere than in the last frame (one not walked then stood at rest).</summary>
    static bool Moved(FrameFingerprint before, FrameFingerprint now)
    {
        // Indexed, not enumerated: asked every frame drawn, through pages at rest too, it makes no garbage.
        var pieces = now.Pieces;
        var earlier = before.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var was = (0, 0);
            for (int j = 0; j < earlier.Count; j++)
                if (earlier[j].View == p.View) was = earlier[j].Offset;
            if (p.Offset != was) return true;
        }
        return false;
    }

    /// <summary>Every graphic of the view at rest lies within its rectangle (a shadow reaching out would be cut off by its slot).</summary>
    static bool HeldWithin(GameHost host, View view, FrameFingerprint look)
    {
        var t = view.Parent?.WorldTransform() ?? ViewTransform.Canvas;
        var r = ScreenRect.Around(host, t.Rect(view)).Intersect(new ScreenRect(0, 0, host.ScreenWidth, host.ScreenHeight));
        foreach (var d in look.Graphics)
            if (d.Graphic != null && !r.Holds(d.Bounds.Intersect(new ScreenRect(0, 0, host.ScreenWidth, host.ScreenHeight)))) return false;
        return true;
    }

    /// <summary>The view's own slot, or one the other views of the frame do not hold.</summary>
    int SlotFor(View view, int index, IReadOnlyList<FrameFingerprint.Piece> pieces)
    {
        int own = SlotOf(view);
        if (own >= 0) return own;
        for (int s = 0; s < Slots; s++)
        {
            bool taken = false;
            for (int j = 0; j < pieces.Count; j++)
                if (j != index && (slotView[s] == pieces[j].View || (j < index && planned[j] == s))) taken = true;
            if (!taken) return s;
        }
        return index;
    }
}
