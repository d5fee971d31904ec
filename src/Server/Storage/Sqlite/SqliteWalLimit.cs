using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Keeps the write-ahead log bounded. Passive checkpoints copy pages back but never restart the log while
/// readers come and go, so under steady load it only grows. Between batches, once the log passes a threshold,
/// the writer runs a TRUNCATE checkpoint: it waits a moment for the readers still on old pages (new ones read
/// the database file once everything is copied) and empties the log. journal_size_limit caps what is kept when
/// the log restarts on its own.
/// </summary>
internal sealed class SqliteWalLimit
{
    public const long RestartBytes = 16 * 1024 * 1024;
    // Every writer waits while the checkpoint waits for readers: the wait starts short and grows only while
    // readers keep it from finishing, so a busy moment costs the writes a few milliseconds, not a fifth of a second.
    private const int FirstReaderWaitMs = 10, LongestReaderWaitMs = 200;
    private static readonly long CheckEvery = Stopwatch.Frequency / 50;
    private static readonly long RetryAfterBusy = Stopwatch.Frequency / 4;

    private string? _walPath;
    private long _lastCheck;
    private int _readerWaitMs = FirstReaderWaitMs;

    public void AfterBatch(SqliteConnection writer)
    {
        if (_walPath is null)
        {
            Execute(writer, $"PRAGMA journal_size_limit={RestartBytes};");
            _walPath = writer.DataSource + "-wal";
        }
        var now = Stopwatch.GetTimestamp();
        if (now < _lastCheck) return;
        _lastCheck = now + CheckEvery;
        var wal = new FileInfo(_walPath);
        if (!wal.Exists || wal.Length < RestartBytes) return;
        try
        {
            // A short wait for readers only: a busy checkpoint is tried again a little later, waiting longer.
            Execute(writer, $"PRAGMA busy_timeout={_readerWaitMs};");
            if (!Truncated(writer)) Busy(now);
            else _readerWaitMs = FirstReaderWaitMs;
        }
        catch (SqliteException)
        {
            Busy(now);
        }
        finally
        {
            Execute(writer, "PRAGMA busy_timeout=10000;");
        }
    }

    private void Busy(long now)
    {
        _readerWaitMs = Math.Min(2 * _readerWaitMs, LongestReaderWaitMs);
        _lastCheck = now + RetryAfterBusy;
    }

    /// <summary>The checkpoint's first column is 1 when readers kept it from emptying the log.</summary>
    private static bool Truncated(SqliteConnection writer)
    {
        using var command = writer.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        using var reader = command.ExecuteReader();
        return reader.Read() && reader.GetInt32(0) == 0;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
