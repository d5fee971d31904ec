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

    /// <summary>Forgets the layer (the next frame that is worth one makes it again).</summary>
    public void Drop()
    {
        Count = 0;
        held.Clear();
        Capture = false;
    }

    /// <summary>
    /// Plans a frame about to be drawn, from the last frame drawn, the frame now and what of it is
    /// drawn (<paramref name="regions"/>, or null for all of it). A layer whose graphics all stand as
    /// they were is kept; one with any of them changed is dropped. With none, a layer is made when the
    /// same still bottom held in the frames drawn just before (a steady motion, not a one-off change)
    /// and it lies deep enough under the part drawn.
    /// </summary>
    public void Plan(FrameFingerprint before, FrameFingerprint now, IReadOnlyList<ScreenRect>? regions)
    {
        Capture = false;
        int still = StillEntries(before, now);
        if (Count > 0 && still < Count) Drop();
        if (Count > 0) return;
        seen = still == candidate ? seen + 1 : 1;
        candidate = still;
        if (seen >= SteadyFrames && still < now.Graphics.Count && Worth(now, still, regions)
            && Passes(now, 0, still) + 1 + Passes(now, still, now.Graphics.Count) <= MostPasses)
        {
            for (int i = 0; i < still; i++)
                if (now.Graphics[i].Graphic is { } g) held.Add(g);
            Count = still;
            Capture = true;
        }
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
    /// The passes that draw entries [from, to): runs of graphics drawn together, parted where a scroll
    /// viewport begins or ends and around a raw image (a texture of its own).
    /// </summary>
    static int Passes(FrameFingerprint frame, int from, int to)
    {
        int passes = 0;
        bool open = false;
        for (int i = from; i < to; i++)
        {
            switch (frame.Graphics[i].Graphic)
            {
                case null: open = false; break;
                case RawImage: passes++; open = false; break;
                default: if (!open) { passes++; open = true; } break;
            }
        }
        return passes;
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
