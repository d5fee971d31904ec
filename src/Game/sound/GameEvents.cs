namespace Yumlira.Game;

/// <summary>
/// Where the game's controllers say what just happened. They name the event and nothing else:
/// what it sounds like is the business of <see cref="SoundCues"/> and <see cref="SoundDirector"/>.
/// </summary>
public static class GameEvents
{
    /// <summary>Reports an event; <paramref name="step"/> tells apart the places of a series (the reels).</summary>
    public static void Raise(GameEvent e, int step = 0)
    {
        Interlocked.Increment(ref Raised[(int)e]);
        SoundDirector.current?.Hear(e, step);
    }

    static readonly long[] Raised = new long[Enum.GetValues<GameEvent>().Length];

    /// <summary>How many times the event was raised since the process started (the window's exit report counts spins with it).</summary>
    public static long Count(GameEvent e) => Interlocked.Read(ref Raised[(int)e]);
}
