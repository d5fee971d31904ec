using System.Data.Common;

namespace Yumlira.Server.Storage;

/// <summary>
/// Errors after which the whole change set may simply run again: the engine undid the transaction because it ran
/// into another one (a serialisation failure, SQLSTATE 40001, or a deadlock, 40P01). Distributed PostgreSQL engines
/// (CockroachDB, YugabyteDB) answer contention this way instead of waiting on a lock.
/// </summary>
public static class SerializationFailures
{
    /// <summary>Runs of one request at most, the first included; past them the request is given up as busy.</summary>
    public const int MaxRuns = 8;

    public static bool IsRetryable(Exception error) =>
        error is DbException { SqlState: "40001" or "40P01" } || error.InnerException is { } inner && IsRetryable(inner);

    /// <summary>A short, growing, jittered pause, so the transactions that collided do not collide again in step.</summary>
    public static TimeSpan PauseBefore(int run) => TimeSpan.FromMilliseconds(Random.Shared.Next(1, 5 << Math.Min(run, 6)));
}
