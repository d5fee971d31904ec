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
    private const int ReaderWaitMs = 200;
    private static readonly long CheckEvery = Stopwatch.Frequency / 50;

    private string? _walPath;
    private long _lastCheck;

    public void AfterBatch(SqliteConnection writer)
    {
        if (_walPath is null)
        {
            Execute(writer, $"PRAGMA journal_size_limit={RestartBytes};");
            _walPath = writer.DataSource + "-wal";
        }
        var now = Stopwatch.GetTimestamp();
        if (now - _lastCheck < CheckEvery) return;
        _lastCheck = now;
        var wal = new FileInfo(_walPath);
        if (!wal.Exists || wal.Length < RestartBytes) return;
        try
        {
            // A short wait for readers only: a busy checkpoint is simply tried again after a later batch.
            Execute(writer, $"PRAGMA busy_timeout={ReaderWaitMs}; PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
        }
        finally
        {
            Execute(writer, "PRAGMA busy_timeout=10000;");
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
