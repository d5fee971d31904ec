using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Keeps the write-ahead log bounded. The side checkpoints (<see cref="SqliteCheckpointer"/>) copy its pages back
/// but cannot restart it while readers come and go, so under steady load it would only grow. Once they say it holds
/// more than <see cref="RestartBytes"/>, the writer runs a RESTART checkpoint between two batches: it copies the few
/// pages left, waits a moment for the readers still on old pages (new ones read the database file by then) and
/// starts the log again from its beginning, in the same file. journal_size_limit trims the file back to that size.
/// </summary>
internal sealed class SqliteWalLimit
{
    public const long RestartBytes = 32 * 1024 * 1024;
    private const int ReaderWaitMs = 200;

    private bool _limited;

    public void AfterBatch(SqliteConnection writer, SqliteCheckpointer checkpoints)
    {
        if (!_limited)
        {
            Execute(writer, $"PRAGMA journal_size_limit={RestartBytes};");
            _limited = true;
        }
        if (!checkpoints.RestartDue) return;
        try
        {
            // A short wait for readers only: a busy restart is simply asked for again by a later checkpoint.
            Execute(writer, $"PRAGMA busy_timeout={ReaderWaitMs}; PRAGMA wal_checkpoint(RESTART);");
        }
        catch (SqliteException)
        {
        }
        finally
        {
            Execute(writer, "PRAGMA busy_timeout=10000;");
            checkpoints.Restarted();
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
