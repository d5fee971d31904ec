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
    const double MostShare = 0.5;

    /// <summary>
    /// Fills <paramref name="regions"/> with where <paramref name="now"/> differs from
    /// <paramref name="before"/>, clipped to the screen; false when all of it is to be drawn.
    /// The graphics both frames hold at their start and at their end are matched one to one; those
    /// between (a reel's symbols coming into its window and leaving it, a badge shown) differ where
    /// they were and where they are. A scroll viewport among them (the frames clip differently) makes
    /// the frame differ everywhere.
    /// </summary>
    public static bool Between(FrameFingerprint before, FrameFingerprint now, List<ScreenRect> regions)
    {
        regions.Clear();
        if (before.ScreenWidth != now.ScreenWidth || before.ScreenHeight != now.ScreenHeight || before.Labels != now.Labels) return false;
        var a = before.Graphics;
        var b = now.Graphics;
        var screen = new ScreenRect(0, 0, now.ScreenWidth, now.ScreenHeight);
        int shared = Math.Min(a.Count, b.Count), head = 0, tail = 0;
        while (head < shared && ReferenceEquals(a[head].Graphic, b[head].Graphic)) head++;
        while (tail < shared - head && ReferenceEquals(a[a.Count - 1 - tail].Graphic, b[b.Count - 1 - tail].Graphic)) tail++;
        for (int i = 0; i < head; i++)
            if (!AddChanged(regions, a[i], b[i], screen)) return false;
        for (int i = 0; i < tail; i++)
            if (!AddChanged(regions, a[a.Count - 1 - i], b[b.Count - 1 - i], screen)) return false;
        for (int i = head; i < a.Count - tail; i++)
            if (!AddUnmatched(regions, a[i], screen)) return false;
        for (int i = head; i < b.Count - tail; i++)
            if (!AddUnmatched(regions, b[i], screen)) return false;
        if (regions.Count > MostRegions)
        {
            var all = regions[0];
            for (int i = 1; i < regions.Count; i++) all = all.Union(regions[i]);
            regions.Clear();
            regions.Add(all);
        }
        long area = 0;
        foreach (var r in regions) area += r.Area;
        return area <= screen.Area * MostShare;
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

    /// <summary>A graphic only one of the frames holds (false for a scroll viewport: the clipping differs).</summary>
    static bool AddUnmatched(List<ScreenRect> regions, FrameFingerprint.Drawn d, ScreenRect screen)
    {
        if (d.Graphic == null) return false;
        Add(regions, d.Bounds.Intersect(screen));
        return true;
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
