namespace Yumlira.Engine;

/// <summary>Game-side task helpers: waits on the running host's frame loop.</summary>
public static class Tasks
{
    static FrameScheduler Scheduler => GameHost.Current?.Scheduler ?? throw new InvalidOperationException("no game host is running");

    // Awaited once each, where they are made: the waits behind them are pooled.
    public static ValueTask NextFrame(CancellationToken ct = default) => Scheduler.NextFrame(ct);
    public static ValueTask Seconds(float seconds, CancellationToken ct = default) => Scheduler.Seconds(seconds, ct);
    public static ValueTask Until(Func<bool> condition, CancellationToken ct = default) => Scheduler.Until(condition, ct);

    /// <summary>
    /// Starts a routine on the game thread. Cancellation ends it quietly; any other error ends it
    /// and is written to the debug log. The returned task never faults.
    /// </summary>
    public static async Task Run(Func<CancellationToken, Task> routine, CancellationToken ct)
    {
        try
        {
            if (ct.IsCancellationRequested) return;
            await routine(ct);
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { DebugLog.Exception(e); }
    }
}
