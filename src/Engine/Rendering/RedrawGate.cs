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

    /// <summary>Frames whose fingerprint was taken and matched the last one drawn: touched, but looking the same.</summary>
    public long Unchanged { get; private set; }
    /// <summary>Frames to be drawn in part, and whole, so far.</summary>
    public long DrawnInPart { get; private set; }
    public long DrawnWhole { get; private set; }

    /// <summary>Whether anything was touched in the frame last asked about, drawn or not (see <see cref="FramePacing"/>).</summary>
    public bool Touched { get; private set; }

    public void Force() => forced = true;

    public bool ShouldDraw(GameHost host)
    {
        partial = walked = false;
        Touched = host.TakeRedraw() || forced;
        if (!Touched) return false;
        now.Of(host, walker);
        bool draw = forced || now.Value != lastDrawn.Value;
        if (!draw) { Unchanged++; return false; }
        partial = !forced && ChangedRegions.Between(lastDrawn, now, regions);
        Backdrop.Plan(lastDrawn, now, partial ? regions : null);
        forced = false;
        if (partial) DrawnInPart++; else DrawnWhole++;
        (lastDrawn, now) = (now, lastDrawn);
        walked = true;
        return true;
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
