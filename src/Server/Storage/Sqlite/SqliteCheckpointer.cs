using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Copies the write-ahead log back into the database beside the writer, on a thread and a connection of its own,
/// soon after every batch. A passive checkpoint never takes the writer's lock, so the writer keeps appending while
/// the pages are copied and the files synced here. Under steady writes the log still never restarts on its own
/// (some reader always holds an older snapshot), so once it holds more than <see cref="SqliteWalLimit.RestartBytes"/>
/// this says a restart is due and goes on copying, and the writer restarts it between two batches with next to
/// nothing left to copy.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    /// <summary>Between two checkpoints: often enough that little is left behind, not so often that the syncs crowd the disk.</summary>
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(5);

    private readonly SqliteConnection _connection;
    private readonly long _restartFrames;
    private readonly long _hardFrames;
    private readonly SemaphoreSlim _written = new(0);
    private readonly Thread _thread;
    private int _signalled;
    private volatile bool _restartDue;
    private volatile bool _pastHardLimit;
    private volatile bool _stopping;

    public SqliteCheckpointer(SqliteConnection connection, long restartBytes, long hardBytes)
    {
        _connection = connection;
        using (var pageSize = connection.CreateCommand())
        {
            pageSize.CommandText = "PRAGMA page_size;";
            var page = Convert.ToInt64(pageSize.ExecuteScalar());
            (_restartFrames, _hardFrames) = (restartBytes / page, hardBytes / page);
        }
        _thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpoints" };
        _thread.Start();
    }

    /// <summary>The log has grown past its limit and the checkpoints wait for the writer to restart it.</summary>
    public bool RestartDue => _restartDue;

    /// <summary>The log has grown so far that the restart may wait for the readers.</summary>
    public bool PastHardLimit => _pastHardLimit;

    /// <summary>The writer restarted the log.</summary>
    public void Restarted()
    {
        _restartDue = _pastHardLimit = false;
        Written();
    }

    /// <summary>The writer committed: a checkpoint follows shortly. Never blocks.</summary>
    public void Written()
    {
        if (Interlocked.Exchange(ref _signalled, 1) == 0) _written.Release();
    }

    private void Run()
    {
        while (true)
        {
            _written.Wait();
            if (_stopping) return;
            Thread.Sleep(Pause);
            Interlocked.Exchange(ref _signalled, 0);
            var frames = Checkpoint();
            if (frames >= _restartFrames) _restartDue = true;
            if (frames >= _hardFrames) _pastHardLimit = true;
        }
    }

    /// <summary>A passive checkpoint; answers the frames the log holds (0 when it could not tell).</summary>
    private long Checkpoint()
    {
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            using var result = command.ExecuteReader();
            return result.Read() && result.GetInt64(0) == 0 ? result.GetInt64(1) : 0;
        }
        catch (SqliteException)
        {
            return 0; // busy: the next batch asks again
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _written.Release();
        _thread.Join();
        Checkpoint();
        _written.Dispose();
    }
}
