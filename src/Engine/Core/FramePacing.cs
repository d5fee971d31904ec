namespace Yumlira.Engine;

/// <summary>
/// How often a window runs the game's frames. Busy: 60 fixed steps a second (the reels move per
/// frame), each drawn only when something changed (<see cref="GameHost.TakeRedraw"/>). At rest:
/// 20 steps a second, none drawn, back to 60 at the first change. The game is at rest from the
/// first frame in which nothing was touched (a countdown that changes once a second rests right
/// after its frame), or after half a second of touched frames none of which showed. Minimised:
/// four steps a second and none drawn. Each step carries the whole time it covers, so the clocks,
/// the waits and the timers read exactly what they would at 60.
/// </summary>
public sealed class FramePacing
{
    public const double BusyStepSeconds = 1.0 / 60.0;
    public const double RestingStepSeconds = 1.0 / 20.0;
    public const double MinimisedStepSeconds = 0.25;
    /// <summary>Touched but undrawn busy frames before the window counts as at rest.</summary>
    public const int FramesBeforeRest = 30;

    int undrawn;

    /// <summary>
    /// The length of the next step, given whether the window is minimised, whether the frame just
    /// run was drawn, and whether anything was touched in it (drawn or not).
    /// </summary>
    public double NextStep(bool minimised, bool drawn, bool touched)
    {
        undrawn = drawn ? 0 : Math.Min(undrawn + 1, FramesBeforeRest);
        if (minimised) return MinimisedStepSeconds;
        return !touched || undrawn >= FramesBeforeRest ? RestingStepSeconds : BusyStepSeconds;
    }
}
