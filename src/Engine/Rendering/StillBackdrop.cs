namespace Yumlira.Engine;

/// <summary>
/// The bottom of the drawing order that stays still while what lies over it moves: the machine
/// page under a reward display whose rays turn, the page under a popup scaling in over a fading
/// dim, the cabinet under its spinning reels. A window keeps those graphics drawn once in a layer
/// of their own and, while they stay as they are, paints a changed rectangle by copying the layer
/// and drawing only the graphics over it: one copy instead of every panel under the motion.
/// Which graphics the layer holds is decided here from the frames' fingerprints; the pixels are
/// the window's.
/// </summary>
public sealed class StillBackdrop
{
    /// <summary>Drawn rectangles under this share of the screen are not worth a layer: redrawn as they are, they cost little.</summary>
    const double LeastShare = 0.125;
    /// <summary>A layer is made only where the graphics it holds would paint the drawn area at least this many times over.</summary>
    const double LeastDepth = 2.0;

    /// <summary>
    /// Passes (draw calls) a frame that makes the layer may take: the layer's own, its copy, and those
    /// over it. A window counts every draw call from one frame on the screen to the next.
    /// </summary>
    public const int MostPasses = 5;

    /// <summary>Frames drawn in a row with the same still bottom before it is kept: a steady motion, not a change or two that happen to meet.</summary>
    const int SteadyFrames = 3;

    readonly HashSet<object> held = new(ReferenceEqualityComparer.Instance);
    int candidate = -1, seen;

    /// <summary>Entries of the drawing order (graphics and scroll viewports) the layer holds, from the first; 0 when there is no layer.</summary>
    public int Count { get; private set; }

    /// <summary>True when the frame just planned must draw the layer afresh before using it.</summary>
    public bool Capture { get; private set; }

    /// <summary>Whether the layer holds this graphic (it is drawn into the layer, not over it).</summary>
    public bool Holds(Graphic graphic) => Count > 0 && held.Contains(graphic);

    /// <summary>
    /// Where the frame just planned must draw the layer again before using it (a light blinking on
    /// the machine under a reward display), or empty: the layer is patched there, not made again.
    /// </summary>
    public ScreenRect Patch { get; private set; }

    /// <summary>A patch over more of the screen than this is no patch: the layer is dropped.</summary>
    const double MostPatchShare = 0.5;

    /// <summary>Forgets the layer (the next frame that is worth one makes it again).</summary>
    public void Drop()
    {
        Count = 0;
        held.Clear();
        Capture = false;
        Patch = default;
    }

    /// <summary>
    /// Plans a frame about to be drawn, from the last frame drawn, the frame now and what of it is
    /// drawn (<paramref name="regions"/>, or null for all of it). A layer whose graphics all stand as
    /// they were is kept; one with some of them changed in look only is patched where they were and
    /// are, when that is a small part of the screen and the frame has the passes for it; otherwise it
    /// is dropped. With none (or one shallower than the still bottom now), a layer is made when the
    /// same still bottom held in the frames drawn just before (a steady motion, not a one-off change)
    /// and it lies deep enough under the part drawn.
    /// </summary>
    public void Plan(FrameFingerprint before, FrameFingerprint now, IReadOnlyList<ScreenRect>? regions)
    {
        Capture = false;
        Patch = default;
        int still = StillEntries(before, now);
        if (Count > 0 && still < Count && !PlanPatch(before, now)) Drop();
        seen = still == candidate ? seen + 1 : 1;
        candidate = still;
        // A layer kept is made again deeper when more of the bottom has come to stand still (the
        // reels stopped under a reward display).
        if (Count > 0 && still <= Count) return;
        if (seen >= SteadyFrames && still < now.Graphics.Count && Worth(now, still, regions)
            && Passes(now, 0, still) + 1 + Passes(now, still, now.Graphics.Count) <= MostPasses)
        {
            held.Clear();
            Patch = default;
            for (int i = 0; i < still; i++)
                if (now.Graphics[i].Graphic is { } g) held.Add(g);
            Count = still;
            Capture = true;
        }
    }

    /// <summary>
    /// Where the layer's graphics changed (in look, or shown and hidden: lights blinking in turn),
    /// matched from the first and from the graphic that comes after the layer, which must still be
    /// there; false when the layer cannot be patched.
    /// </summary>
    bool PlanPatch(FrameFingerprint before, FrameFingerprint now)
    {
        var a = before.Graphics;
        var b = now.Graphics;
        if (Count >= a.Count || before.ScreenWidth != now.ScreenWidth || before.ScreenHeight != now.ScreenHeight) return false;
        var next = a[Count].Graphic;
        if (next == null) return false;
        int end = -1;
        for (int i = 0; i < b.Count && end < 0; i++)
            if (ReferenceEquals(b[i].Graphic, next)) end = i;
        if (end < 0) return false;
        int shared = Math.Min(Count, end), head = 0, tail = 0;
        while (head < shared && ReferenceEquals(a[head].Graphic, b[head].Graphic)) head++;
        while (tail < shared - head && ReferenceEquals(a[Count - 1 - tail].Graphic, b[end - 1 - tail].Graphic)) tail++;
        var patch = default(ScreenRect);
        for (int i = 0; i < head + tail; i++)
        {
            var (x, y) = i < head ? (a[i], b[i]) : (a[Count - 1 - (i - head)], b[end - 1 - (i - head)]);
            if (x.Look == y.Look && x.Bounds == y.Bounds) continue;
            if (x.Graphic == null) return false; // a viewport moved: the layer's clipping changed
            patch = patch.Union(x.Bounds).Union(y.Bounds);
        }
        for (int i = head; i < Count - tail; i++)
            if (a[i].Graphic == null) return false; else patch = patch.Union(a[i].Bounds);
        for (int i = head; i < end - tail; i++)
            if (b[i].Graphic == null) return false; else patch = patch.Union(b[i].Bounds);
        var screen = new ScreenRect(0, 0, now.ScreenWidth, now.ScreenHeight);
        patch = patch.Intersect(screen);
        if (patch.Area > screen.Area * MostPatchShare) return false;
        if (Passes(now, 0, end) + 1 + Passes(now, end, b.Count) > MostPasses) return false;
        if (end != Count || head + tail != Count)
        {
            held.Clear();
            for (int i = 0; i < end; i++)
                if (b[i].Graphic is { } g) held.Add(g);
            Count = end;
        }
        Patch = patch;
        return true;
    }

    /// <summary>How many entries, from the first, the two frames share unchanged.</summary>
    static int StillEntries(FrameFingerprint before, FrameFingerprint now)
    {
        if (before.ScreenWidth != now.ScreenWidth || before.ScreenHeight != now.ScreenHeight) return 0;
        var a = before.Graphics;
        var b = now.Graphics;
        int n = Math.Min(a.Count, b.Count), i = 0;
        while (i < n && ReferenceEquals(a[i].Graphic, b[i].Graphic) && a[i].Look == b[i].Look && a[i].Bounds == b[i].Bounds) i++;
        return i;
    }

    /// <summary>
    /// The passes that draw entries [from, to): runs of graphics drawn together, parted where the
    /// texture changes (a picture of its own, not on the atlas pages) and where a scroll viewport
    /// that needs its scissor begins or ends. One whose graphics all lie inside it (a reel at rest)
    /// needs none: they are drawn in the pass around it.
    /// </summary>
    static readonly object Atlas = new();

    internal static int Passes(FrameFingerprint frame, int from, int to)
    {
        var g = frame.Graphics;
        int passes = 0;
        bool open = false;
        object? texture = null, atlas = null;
        foreach (var d in g)
            if (d.Graphic is Image && d.Texture != null) { atlas = d.Texture; break; }
        // Bit d: the viewport d deep scissors its graphics.
        long scissored = 0;
        int depth = 0;
        for (int i = from; i < to; i++)
        {
            if (g[i].Graphic == null)
            {
                if (!g[i].Bounds.IsEmpty)   // a viewport begins
                {
                    depth++;
                    bool needs = NeedsScissor(g, i);
                    if (depth < 64) scissored = needs ? scissored | (1L << depth) : scissored & ~(1L << depth);
                    if (needs) open = false;
                }
                else                         // it ends
                {
                    if (depth is > 0 and < 64 && (scissored & (1L << depth)) != 0) open = false;
                    depth = Math.Max(0, depth - 1);
                }
                continue;
            }
            // Texts and plain blocks draw from the atlas pages, as pictures on them do.
            var t = g[i].Texture;
            if (t == null || ReferenceEquals(t, atlas)) t = Atlas;
            if (!open) { passes++; open = true; texture = t; }
            else if (!ReferenceEquals(t, texture)) { passes++; texture = t; }
        }
        return passes;
    }

    /// <summary>Whether a graphic directly inside the viewport that begins at <paramref name="start"/> reaches out of it.</summary>
    static bool NeedsScissor(IReadOnlyList<FrameFingerprint.Drawn> g, int start)
    {
        int depth = 0;
        for (int i = start + 1; i < g.Count; i++)
        {
            if (g[i].Graphic == null)
            {
                if (g[i].Bounds.IsEmpty) { if (depth-- == 0) return false; continue; }
                if (depth == 0 && g[i].Crosses) return true;
                depth++;
                continue;
            }
            if (depth == 0 && g[i].Crosses) return true;
        }
        return false;
    }

    /// <summary>The drawn area is a fair part of the screen, and the still graphics cover it several times over.</summary>
    static bool Worth(FrameFingerprint now, int still, IReadOnlyList<ScreenRect>? regions)
    {
        var screen = new ScreenRect(0, 0, now.ScreenWidth, now.ScreenHeight);
        var drawn = screen;
        if (regions != null)
        {
            drawn = default;
            for (int i = 0; i < regions.Count; i++) drawn = drawn.Union(regions[i]);
            drawn = drawn.Intersect(screen);
        }
        if (drawn.Area < screen.Area * LeastShare) return false;
        long painted = 0;
        for (int i = 0; i < still; i++)
            if (now.Graphics[i].Graphic != null) painted += now.Graphics[i].Bounds.Intersect(drawn).Area;
        return painted >= drawn.Area * LeastDepth;
    }
}
