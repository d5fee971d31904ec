namespace Yumlira.Engine;

/// <summary>
/// The frame clock. Game time advances by the frame time scaled by the time scale and stands
/// still while the application is paused; real time keeps running.
/// </summary>
public sealed class GameClock
{
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    public bool Paused { get; set; }

    internal void Advance(float unscaledSeconds)
    {
        FrameCount++;
        RealtimeSinceStartup += unscaledSeconds;
        UnscaledDeltaTime = Paused ? 0 : unscaledSeconds;
        DeltaTime = Paused ? 0 : unscaledSeconds * TimeScale;
        Time += DeltaTime;
    }
}

/// <summary>Game-code view of the clock of the running host (the way game scripts read time).</summary>
public static class Time
{
    static GameClock? Clock => GameHost.Current?.Clock;
    public static float time => (float)(Clock?.Time ?? 0);
    public static double timeAsDouble => Clock?.Time ?? 0;
    public static float deltaTime => Clock?.DeltaTime ?? 0;
    public static float unscaledDeltaTime => Clock?.UnscaledDeltaTime ?? 0;
    public static float realtimeSinceStartup => (float)(Clock?.RealtimeSinceStartup ?? 0);
    public static long frameCount => Clock?.FrameCount ?? 0;
    public static float timeScale
    {
        get => Clock?.TimeScale ?? 1;
        set { if (Clock != null) Clock.TimeScale = value; }
    }
}

/// <summary>
/// Uniform random numbers, drawn from the game session's own generator (from the thread's where no
/// game runs); tests seed it for repeatable draws.
/// </summary>
public static class GameRandom
{
    public static void Seed(int seed) => GameSession.SeedCurrent(seed);
    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)GameSession.CurrentRandom.NextDouble();
    /// <summary>An int in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : GameSession.CurrentRandom.Next(min, maxExclusive);
    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)GameSession.CurrentRandom.NextDouble() * (max - min);
}
