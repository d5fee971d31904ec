namespace Yumlira.Engine;

/// <summary>
/// The rectangles of the screen in which two frames differ: where a graphic's look changed (where
/// it was and where it is now), and where a graphic only one of them holds lies. A frame with
/// another screen size, other overlay labels or other scroll viewports, or one that differs over
/// much of the screen, is different everywhere (null: draw it all).
/// </summary>
public static class ChangedRegions
{
    /// <summary>At most this many rectangles are drawn apart (each is a batch of its own); more are drawn as the one holding them all.</summary>
    public const int MostRegions = 2;
    /// <summary>Rectangles closer than this are drawn as one.</summary>
    const int Gap = 24;
    /// <summary>
    /// Rectangles side by side (two reels) are drawn as one too when the one holding both is at most
    /// this much larger than the two: a pass costs a batch or more (one more per scroll viewport in
    /// it, and the reels sit in one), a few pixels drawn twice cost less.
    /// </summary>
    const double MostGrowth = 1.5;
    /// <summary>Over this share of the screen, the whole frame is drawn.</summary>
    public const double MostShare = 0.5;

    /// <summary>
    /// Fills <paramref name="regions"/> with where <paramref name="now"/> differs from
    /// <paramref name="before"/>, clipped to the screen; false when all of it is to be drawn.
    /// The graphics both frames hold at their start and at their end are matched one to one; those
    /// between (a reel's symbols coming into its window and leaving it, a badge shown) differ where
    /// they were and where they are. A scroll viewport that only begins or only ends among them (the
    /// frames clip differently) makes the frame differ everywhere.
    /// </summary>
    public static bool Between(FrameFingerprint before, FrameFingerprint now, List<ScreenRect> regions) =>
        Between(before, now, regions, MostShare);

    /// <summary>As <see cref="Between(FrameFingerprint, FrameFingerprint, List{ScreenRect})"/>, with frames differing over up to <paramref name="mostShare"/> of the screen drawn in part.</summary>
    public static bool Between(FrameFingerprint before, FrameFingerprint now, List<ScreenRect> regions, double mostShare)
    {
        regions.Clear();
        if (before.ScreenWidth != now.ScreenWidth || before.ScreenHeight != now.ScreenHeight || before.Labels != now.Labels) return false;
        var a = before.Graphics;
        var b = now.Graphics;
        var screen = new ScreenRect(0, 0, now.ScreenWidth, now.ScreenHeight);
        // Pages sliding side by side change at both their ends: each is matched on its own, and so
        // is what lies around them, when both frames hold the same ones.
        var pa = before.Pieces;
        var pb = now.Pieces;
        bool samePieces = pa.Count == pb.Count;
        for (int i = 0; samePieces && i < pa.Count; i++)
            samePieces = pa[i].View == pb[i].View && (i == 0 || (pa[i].Start >= pa[i - 1].End && pb[i].Start >= pb[i - 1].End));
        if (!samePieces || pa.Count == 0) { if (!Compare(a, 0, a.Count, b, 0, b.Count, regions, screen)) return false; }
        else
        {
            int fromA = 0, fromB = 0;
            for (int i = 0; i < pa.Count; i++)
            {
                if (!Compare(a, fromA, pa[i].Start, b, fromB, pb[i].Start, regions, screen)) return false;
                if (!Compare(a, pa[i].Start, pa[i].End, b, pb[i].Start, pb[i].End, regions, screen)) return false;
                fromA = pa[i].End;
                fromB = pb[i].End;
            }
            if (!Compare(a, fromA, a.Count, b, fromB, b.Count, regions, screen)) return false;
        }
        if (regions.Count > MostRegions)
        {
            var all = regions[0];
            for (int i = 1; i < regions.Count; i++) all = all.Union(regions[i]);
            regions.Clear();
            regions.Add(all);
        }
        long area = 0;
        foreach (var r in regions) area += r.Area;
        return area <= screen.Area * mostShare;
    }

    /// <summary>
    /// Entries [aFrom, aTo) of one frame against [bFrom, bTo) of the other: matched from their starts
    /// and from their ends, the rest unmatched.
    /// </summary>
    static bool Compare(IReadOnlyList<FrameFingerprint.Drawn> a, int aFrom, int aTo, IReadOnlyList<FrameFingerprint.Drawn> b, int bFrom, int bTo, List<ScreenRect> regions, ScreenRect screen)
    {
        int shared = Math.Min(aTo - aFrom, bTo - bFrom), head = 0, tail = 0;
        while (head < shared && ReferenceEquals(a[aFrom + head].Graphic, b[bFrom + head].Graphic)) head++;
        while (tail < shared - head && ReferenceEquals(a[aTo - 1 - tail].Graphic, b[bTo - 1 - tail].Graphic)) tail++;
        for (int i = 0; i < head; i++)
            if (!AddChanged(regions, a[aFrom + i], b[bFrom + i], screen)) return false;
        for (int i = 0; i < tail; i++)
            if (!AddChanged(regions, a[aTo - 1 - i], b[bTo - 1 - i], screen)) return false;
        return AddUnmatched(regions, a, aFrom + head, aTo - tail, screen) && AddUnmatched(regions, b, bFrom + head, bTo - tail, screen);
    }

    /// <summary>
    /// The same graphic in both frames: where it was and where it is, when its look changed. False
    /// when a scroll viewport's start stands where the other frame ends one (they clip differently).
    /// </summary>
    static bool AddChanged(List<ScreenRect> regions, FrameFingerprint.Drawn was, FrameFingerprint.Drawn @is, ScreenRect screen)
    {
        if (was.Look == @is.Look) return true;
        if (was.Graphic == null && (was.Bounds.IsEmpty || @is.Bounds.IsEmpty)) return false;
        Add(regions, was.Bounds.Intersect(screen));
        Add(regions, @is.Bounds.Intersect(screen));
        return true;
    }

    /// <summary>
    /// The graphics only one of the frames holds, entries [from, to): where they are. Scroll viewports
    /// among them must begin and end there (a list sliding in whole); false when one only begins or
    /// only ends there (the frames clip otherwise).
    /// </summary>
    static bool AddUnmatched(List<ScreenRect> regions, IReadOnlyList<FrameFingerprint.Drawn> g, int from, int to, ScreenRect screen)
    {
        int depth = 0;
        for (int i = from; i < to; i++)
        {
            if (g[i].Graphic == null && g[i].Bounds.IsEmpty) { if (--depth < 0) return false; continue; }
            if (g[i].Graphic == null) depth++;
            Add(regions, g[i].Bounds.Intersect(screen));
        }
        return depth == 0;
    }

    /// <summary>Adds a rectangle, merged with every one it comes near (and those with theirs).</summary>
    static void Add(List<ScreenRect> regions, ScreenRect r)
    {
        if (r.IsEmpty) return;
        for (int i = 0; i < regions.Count; i++)
        {
            if (!regions[i].Near(r, Gap) && r.Union(regions[i]).Area > (r.Area + regions[i].Area) * MostGrowth) continue;
            r = r.Union(regions[i]);
            regions.RemoveAt(i);
            i = -1; // the grown rectangle may now reach others
        }
        regions.Add(r);
    }
}
