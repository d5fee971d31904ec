namespace Yumlira.Server.Limits;

/// <summary>A steady allowance: a burst, then so many a second earned back.</summary>
public readonly record struct TokenBucketRule(double Burst, double PerSecond)
{
    /// <summary>How long an empty bucket takes to fill again: after that its state is the same as no state.</summary>
    public TimeSpan RefillTime => TimeSpan.FromSeconds(Burst / Math.Max(PerSecond, 1e-9));
}

/// <summary>
/// A wait that grows with failures: the first <see cref="FreeFailures"/> cost nothing, each one after doubles the
/// wait from <see cref="FirstDelay"/> up to <see cref="MaxDelay"/>, and one failure is forgotten every
/// <see cref="ForgetOneEvery"/> of quiet after the wait.
/// </summary>
public readonly record struct BackoffRule(int FreeFailures, TimeSpan FirstDelay, TimeSpan MaxDelay, TimeSpan ForgetOneEvery)
{
    /// <summary>The wait after the last failure, with this many failures counted.</summary>
    public TimeSpan DelayAfter(double failures)
    {
        var beyond = Math.Floor(failures) - FreeFailures;
        if (beyond < 0) return TimeSpan.Zero;
        var seconds = FirstDelay.TotalSeconds * Math.Pow(2, Math.Min(beyond, 40));
        return TimeSpan.FromSeconds(Math.Min(seconds, MaxDelay.TotalSeconds));
    }
}

/// <summary>The answer of a bucket: allowed, or when to ask again.</summary>
public readonly record struct LimitDecision(bool Allowed, TimeSpan RetryAfter)
{
    public static readonly LimitDecision Yes = new(true, TimeSpan.Zero);

    /// <summary>Whole seconds for a Retry-After header, at least 1.</summary>
    public int RetryAfterSeconds => Math.Max(1, (int)Math.Ceiling(RetryAfter.TotalSeconds));
}

/// <summary>
/// Where every limiter keeps its buckets: in this process by default, in a shared store when several server
/// instances must see the same counts. Each operation reads and writes one key at once, so a store that runs it
/// as one atomic step (a script on the shared store) gives the same answers as this process does alone.
/// </summary>
public interface IRateLimitStore
{
    /// <summary>Takes one from the key's bucket if it holds one.</summary>
    ValueTask<LimitDecision> TryTakeAsync(string key, TokenBucketRule rule, CancellationToken ct = default);

    /// <summary>Whether the key may try again now, after the failures it has counted (nothing is counted here).</summary>
    ValueTask<LimitDecision> BackoffAsync(string key, BackoffRule rule, CancellationToken ct = default);

    /// <summary>Counts one failure for the key; the wait before its next try starts now.</summary>
    ValueTask RecordFailureAsync(string key, BackoffRule rule, CancellationToken ct = default);
}
