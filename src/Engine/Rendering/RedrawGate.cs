namespace Yumlira.Engine;

/// <summary>
/// Decides whether a window draws the frame just run. Nothing touched since the last drawn frame:
/// no (and nothing is walked). Something touched: the frame's fingerprint is taken, and it is
/// drawn only when it differs from the one last drawn. A window whose pixels may be gone (shown
/// again, uncovered, resized) forces the next frame.
/// </summary>
public sealed class RedrawGate
{
    readonly ViewWalker walker = new();
    readonly FrameFingerprint fingerprint = new();
    int lastDrawn;
    bool forced = true;

    /// <summary>Frames whose fingerprint was taken and matched the last one drawn: touched, but looking the same.</summary>
    public long Unchanged { get; private set; }

    public void Force() => forced = true;

    public bool ShouldDraw(GameHost host)
    {
        if (!host.TakeRedraw() && !forced) return false;
        int now = fingerprint.Of(host, walker);
        bool draw = forced || now != lastDrawn;
        forced = false;
        if (!draw) { Unchanged++; return false; }
        lastDrawn = now;
        return true;
    }
}
