namespace Yumlira.Engine;

/// <summary>
/// The rectangles of the screen in which two frames differ. Frames with the same graphics in the
/// same order differ where a graphic's look changed: where it was and where it is now. A frame
/// with other graphics, another screen size or other overlay labels, or one that differs over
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
    /// </summary>
    public static bool Between(FrameFingerprint before, FrameFingerprint now, List<ScreenRect> regions)
    {
        regions.Clear();
        if (before.ScreenWidth != now.ScreenWidth || before.ScreenHeight != now.ScreenHeight || before.Labels != now.Labels) return false;
        var a = before.Graphics;
        var b = now.Graphics;
        if (a.Count != b.Count) return false;
        var screen = new ScreenRect(0, 0, now.ScreenWidth, now.ScreenHeight);
        for (int i = 0; i < b.Count; i++)
        {
            if (!ReferenceEquals(a[i].Graphic, b[i].Graphic)) return false;
            if (a[i].Look == b[i].Look) continue;
            Add(regions, a[i].Bounds.Intersect(screen));
            Add(regions, b[i].Bounds.Intersect(screen));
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
        return area <= screen.Area * MostShare;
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
