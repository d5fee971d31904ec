namespace Yumlira.Engine;

/// <summary>
/// Decides whether a window draws the frame just run, and what of it. Nothing touched since the
/// last drawn frame: no (and nothing is walked). Something touched: the frame's fingerprint is
/// taken, and it is drawn only when it differs from the one last drawn; where the two differ in a
/// few small rectangles, only those are to be drawn again (<see cref="TakeRegions"/>). A window
/// whose pixels may be gone (shown again, uncovered, resized) forces the next frame whole.
/// </summary>
public sealed class RedrawGate
{
    readonly ViewWalker walker = new();
    FrameFingerprint now = new(), lastDrawn = new();
    readonly List<ScreenRect> regions = new();
    bool forced = true, partial, walked;

    /// <summary>The still bottom of the frames being drawn, which a window may keep in a layer of its own.</summary>
    public StillBackdrop Backdrop { get; } = new();

    /// <summary>The views that move as one, which a window may draw from layers of their own while they move.</summary>
    public MovingLayers Moving { get; } = new();

    /// <summary>Frames whose fingerprint was taken and matched the last one drawn: touched, but looking the same.</summary>
    public long Unchanged { get; private set; }
    /// <summary>Frames to be drawn in part, and whole, so far.</summary>
    public long DrawnInPart { get; private set; }
    public long DrawnWhole { get; private set; }

    /// <summary>Whether anything was touched in the frame last asked about, drawn or not (see <see cref="FramePacing"/>).</summary>
    public bool Touched { get; private set; }

    public void Force()
    {
        forced = true;
        Moving.Forget();
    }

    public bool ShouldDraw(GameHost host)
    {
        partial = walked = false;
        Touched = host.TakeRedraw() || forced;
        if (!Touched) return false;
        now.Of(host, walker);
        bool draw = forced || now.Value != lastDrawn.Value;
        if (!draw) { Unchanged++; return false; }
        // Where the frames differ, over any share of the screen: pages sliding between a still hub and
        // tab bar change most of it, and drawn from their layers they are drawn in part all the same.
        bool found = !forced && ChangedRegions.Between(lastDrawn, now, regions, mostShare: 1);
        partial = found && Area(regions) <= (long)now.ScreenWidth * now.ScreenHeight * ChangedRegions.MostShare;
        Backdrop.Plan(lastDrawn, now, partial ? regions : null);
        if (found && !partial && regions.Count > 1)
        {
            // Drawn from moving layers, the frame is drawn within the one rectangle holding them all.
            var all = regions[0];
            for (int i = 1; i < regions.Count; i++) all = all.Union(regions[i]);
            regions.Clear();
            regions.Add(all);
        }
        // A frame is drawn over the still backdrop or from moving layers, not both.
        if (Backdrop.Count == 0) Moving.Plan(host, lastDrawn, now, partial || found ? regions : null);
        else Moving.Plan(host, lastDrawn, now, regions: []);
        if (!partial && found && Moving.Layers.Count > 0) partial = true;
        forced = false;
        if (partial) DrawnInPart++; else DrawnWhole++;
        (lastDrawn, now) = (now, lastDrawn);
        walked = true;
        return true;
    }

    static long Area(List<ScreenRect> rects)
    {
        long a = 0;
        foreach (var r in rects) a += r.Area;
        return a;
    }

    /// <summary>
    /// The screen rectangles the frame just allowed needs drawn again over the last one drawn, or
    /// null when it must be drawn whole. Taking them clears them: a frame drawn without asking
    /// <see cref="ShouldDraw"/> first is drawn whole.
    /// </summary>
    public IReadOnlyList<ScreenRect>? TakeRegions()
    {
        bool p = partial;
        partial = false;
        return p ? regions : null;
    }

    /// <summary>
    /// The walk of the frame just allowed, taken for its fingerprint, to draw it from without walking
    /// the tree again; null when the frame was not asked about (or its walk was taken already): a
    /// frame drawn then walks the tree itself. Good until the next <see cref="ShouldDraw"/>.
    /// </summary>
    public RecordedWalk? TakeWalk()
    {
        bool w = walked;
        walked = false;
        return w ? lastDrawn.Walk : null;
    }
}
