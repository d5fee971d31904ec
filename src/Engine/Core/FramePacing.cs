namespace Yumlira.Engine;

/// <summary>
/// How often a window runs the game's frames. Active: 60 fixed steps a second (the reels move
/// per frame), each drawn only when something changed (<see cref="GameHost.TakeRedraw"/>).
/// Minimised: a few steps a second and none drawn; each step carries the whole time it covers,
/// so the clocks, the waits and the timers read exactly what they would at 60.
/// </summary>
public static class FramePacing
{
    public const double ActiveStepSeconds = 1.0 / 60.0;
    public const double MinimisedStepSeconds = 0.25;

    public static double StepSeconds(bool minimised) => minimised ? MinimisedStepSeconds : ActiveStepSeconds;
}
