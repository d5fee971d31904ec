using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Keeps the write-ahead log bounded. The side checkpoints (<see cref="SqliteCheckpointer"/>) copy its pages back
/// but cannot restart it while readers come and go, so under steady load it would only grow. Once they say it holds
/// more than <see cref="RestartBytes"/>, the writer asks for a RESTART checkpoint between two batches without waiting
/// for anyone: the side checkpoints have copied nearly everything, so it copies the few pages left and restarts the
/// log only if no reader is still on an old page at that very moment, else it goes straight back to the queue and asks
/// again a little later. Only a log grown to <see cref="HardBytes"/> (readers that never let go) is restarted with a
/// short wait for the readers, so the log stays bounded whatever they do. journal_size_limit trims the file back.
/// </summary>
internal sealed class SqliteWalLimit
{
    public const long RestartBytes = 32 * 1024 * 1024;
    /// <summary>Past this the restart waits a moment for the readers, the queued writes with it.</summary>
    public const long HardBytes = 40 * 1024 * 1024;
    private const int ReaderWaitMs = 200;
    /// <summary>Between two attempts that found a reader in the way: each one syncs the files.</summary>
    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(10);

    private bool _limited;
    private long _nextTry;

    public void AfterBatch(SqliteConnection writer, SqliteCheckpointer checkpoints)
    {
        if (!_limited)
        {
            Execute(writer, $"PRAGMA journal_size_limit={RestartBytes};");
            _limited = true;
        }
        if (!checkpoints.RestartDue) return;
        var mustWait = checkpoints.PastHardLimit;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!mustWait && now < _nextTry) return;
        var restarted = false;
        try
        {
            Execute(writer, $"PRAGMA busy_timeout={(mustWait ? ReaderWaitMs : 0)};");
            using var command = writer.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(RESTART);";
            using var result = command.ExecuteReader();
            restarted = result.Read() && result.GetInt64(0) == 0;
        }
        catch (SqliteException)
        {
        }
        finally
        {
            Execute(writer, "PRAGMA busy_timeout=10000;");
            _nextTry = now + (long)(Retry.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            if (restarted) checkpoints.Restarted();
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
