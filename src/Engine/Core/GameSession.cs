namespace Yumlira.Engine;

/// <summary>
/// Everything one running game owns that code reaches by name rather than by reference: its host
/// (and through it the clock, the screen and the overlay labels), its platform services, its random
/// numbers, its debug-log switches and listeners, its key listeners, and the game's own state (the
/// player and the screen controllers). The host makes its session and puts it in force for the code
/// that made the host and around everything it runs: frames, scene loads, pause and focus. An async
/// flow keeps the session it started in, so a reply handled on the frame loop finds its own game; a
/// thread that no game started (a server's) finds none.
/// Several games may run side by side in one process, each in its own session (the tests do).
/// </summary>
public sealed class GameSession
{
    static readonly AsyncLocal<GameSession?> InForce = new();
    // The session whose host is running code on this thread right now (a frame, say): read first,
    // as it costs next to nothing and game code reads its state thousands of times a rebuild.
    [ThreadStatic] static GameSession? runningHere;
    [ThreadStatic] static Random? threadRandom;

    internal GameSession(GameHost host)
    {
        Host = host;
        Log = new DebugLog.Switches(DebugLog.Defaults);
    }

    /// <summary>The session of the code running now, or null where no game runs.</summary>
    public static GameSession? Current => runningHere ?? InForce.Value;

    /// <summary>The session of the code running now; throws where no game runs.</summary>
    public static GameSession Running => runningHere ?? InForce.Value ?? throw new InvalidOperationException(
        "no game is running here: game state is reached from code a game host runs (or from the code that made the host)");

    public GameHost Host { get; }

    /// <summary>The platform services the host installed.</summary>
    public InstalledServices Services { get; } = new();

    /// <summary>The game's own state, made by the game on its first use in this session.</summary>
    public object? Game { get; set; }

    internal Random Random { get; set; } = new();
    internal DebugLog.Switches Log { get; }
    internal event Action<string>? KeyPressed;
    internal void PressKey(string key) => KeyPressed?.Invoke(key);

    /// <summary>Random numbers of the session in force, else of this thread (for code no game runs).</summary>
    internal static Random CurrentRandom => Current?.Random ?? (threadRandom ??= new Random());
    internal static void SeedCurrent(int seed)
    {
        if (Current is { } s) s.Random = new Random(seed);
        else threadRandom = new Random(seed);
    }

    /// <summary>Puts this session in force for the code running now and the async work it starts.</summary>
    internal void Enter() => InForce.Value = this;

    /// <summary>Marks this session as the one whose host runs code on this thread until <see cref="LeaveThread"/>; returns the one before.</summary>
    internal GameSession? EnterThread()
    {
        var before = runningHere;
        runningHere = this;
        return before;
    }

    internal static void LeaveThread(GameSession? before) => runningHere = before;

    /// <summary>
    /// Starts work that belongs to no game (the built-in game server, say) with no session in force,
    /// so none of the threads it starts ever sees one.
    /// </summary>
    public static Task<T> RunOutside<T>(Func<Task<T>> work)
    {
        using (ExecutionContext.SuppressFlow()) return Task.Run(work);
    }
}
