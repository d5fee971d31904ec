namespace Yumlira.Engine;

/// <summary>
/// The game's own fixed-step clock: real time goes in as it passes, whole steps come out, and the
/// part of a step still to come is what the window sleeps. A late wake-up is not lost (it counts
/// towards the next step), so sleeping a little long never drifts the game's time; a long stall
/// (a load, a debugger) is cut to <see cref="MostBehindSeconds"/> rather than replayed.
/// </summary>
public sealed class StepClock
{
    public const double MostBehindSeconds = 0.5;
    double banked;

    /// <summary>Real time that passed since the last call.</summary>
    public void Pass(double seconds) => banked = Math.Min(banked + Math.Max(0, seconds), MostBehindSeconds);

    /// <summary>Takes one step of the given length if that much time is banked.</summary>
    public bool TakeStep(double stepSeconds)
    {
        if (banked < stepSeconds) return false;
        banked -= stepSeconds;
        return true;
    }

    /// <summary>
    /// Takes all the time banked as one step, shorter than planned: a rest cut short by input or a
    /// reply. Zero when nothing is banked.
    /// </summary>
    public double TakeBanked()
    {
        double step = banked;
        banked = 0;
        return step;
    }

    /// <summary>Time still to pass before a step of the given length is due (0 when it is).</summary>
    public double UntilDue(double stepSeconds) => Math.Max(0, stepSeconds - banked);

    /// <summary>Forgets the time banked: what passed (a load, say) is not the game's.</summary>
    public void Reset() => banked = 0;
}
