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
    /// <summary>
    /// The longest step at rest, when nothing falls due sooner (<see cref="GameHost.RestSeconds"/>):
    /// the window wakes early for input, a reply or a change of its own. Below the step clock's
    /// <see cref="StepClock.MostBehindSeconds"/>, with room for a late wake-up, so no rest is cut.
    /// </summary>
    public const double MostRestSeconds = 0.4;
    /// <summary>Touched but undrawn busy frames before the window counts as at rest.</summary>
    public const int FramesBeforeRest = 30;

    int undrawn;

    /// <summary>
    /// The length of the next step, given whether the window is minimised, whether the frame just
    /// run was drawn, whether anything was touched in it (drawn or not), and how long the game can
    /// wait before anything falls due (<see cref="GameHost.RestSeconds"/>): at rest the step is that
    /// long, between <see cref="RestingStepSeconds"/> and <see cref="MostRestSeconds"/>.
    /// </summary>
    public double NextStep(bool minimised, bool drawn, bool touched, double restSeconds = 0)
    {
        undrawn = drawn ? 0 : Math.Min(undrawn + 1, FramesBeforeRest);
        if (minimised) return MinimisedStepSeconds;
        if (touched && undrawn < FramesBeforeRest) return BusyStepSeconds;
        return double.IsNaN(restSeconds) ? RestingStepSeconds : Math.Clamp(restSeconds, RestingStepSeconds, MostRestSeconds);
    }
}
