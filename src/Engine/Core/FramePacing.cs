namespace Yumlira.Engine;

/// <summary>
/// How often a window runs the game's frames. Busy: 60 fixed steps a second (the reels move per
/// frame), each drawn only when something changed (<see cref="GameHost.TakeRedraw"/>). At rest
/// (half a second without a change): 20 steps a second, none drawn, back to 60 at the first
/// change. Minimised: four steps a second and none drawn. Each step carries the whole time it
/// covers, so the clocks, the waits and the timers read exactly what they would at 60.
/// </summary>
public sealed class FramePacing
{
    public const double BusyStepSeconds = 1.0 / 60.0;
    public const double RestingStepSeconds = 1.0 / 20.0;
    public const double MinimisedStepSeconds = 0.25;
    /// <summary>Undrawn busy frames before the window counts as at rest.</summary>
    public const int FramesBeforeRest = 30;

    int undrawn;

    /// <summary>The length of the next step, given whether the window is minimised and whether the frame just run was drawn.</summary>
    public double NextStep(bool minimised, bool drawn)
    {
        undrawn = drawn ? 0 : Math.Min(undrawn + 1, FramesBeforeRest);
        if (minimised) return MinimisedStepSeconds;
        return undrawn >= FramesBeforeRest ? RestingStepSeconds : BusyStepSeconds;
    }
}
