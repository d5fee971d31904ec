using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// SQLite storage: WAL with synchronous=NORMAL, one writer connection fed by a write queue so writers never
/// fight for the file, and a few reader connections that see the last commit while a write is under way.
/// A commit that returned has reached the WAL and survives a killed process.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private readonly SqliteReaders _readers;
    private readonly SqliteConnection _writer;
    private readonly SqliteConnection _checkpointer;
    private readonly TimeProvider _time;
    private readonly StorageMetrics? _metrics;
    private int _closed;
    private SqliteWriteQueue? _queue;

    public SqliteGameStore(string path, TimeProvider time, StorageMetrics? metrics = null)
    {
        _time = time;
        _metrics = metrics;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The store keeps its own connections open with their statements prepared: no pool in between.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 30 };
        _readers = new SqliteReaders(builder.ToString(), Math.Clamp(2 * Environment.ProcessorCount, 4, 32));
        _writer = new SqliteConnection(builder.ToString());
        _checkpointer = new SqliteConnection(builder.ToString());
    }

    public async Task MigrateAsync(CancellationToken ct)
    {
        _writer.Open();
        Execute(_writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;");
        // The write queue checkpoints on its own connection; the writer never stops to do it.
        Execute(_writer, "PRAGMA wal_autocheckpoint=0;");
        Execute(_writer, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
        using var read = _writer.CreateCommand();
        read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version;";
        var current = Convert.ToInt32(read.ExecuteScalar());
        if (current > SchemaVersion) throw new SchemaTooNewException(current, SchemaVersion);
        for (var step = current; step < SqliteMigrations.Steps.Length; step++)
        {
            using var tx = _writer.BeginTransaction();
            Execute(_writer, SqliteMigrations.Steps[step], tx);
            using var mark = _writer.CreateCommand();
            mark.Transaction = tx;
            mark.CommandText = "INSERT INTO schema_version (version) VALUES ($v);";
            mark.Parameters.AddWithValue("$v", step + 1);
            mark.ExecuteNonQuery();
            tx.Commit();
        }
        _checkpointer.Open();
        Execute(_checkpointer, "PRAGMA busy_timeout=1000;");
        _queue = new SqliteWriteQueue(new SqliteSession(_writer), new SqliteCheckpointer(_checkpointer, SqliteWalLimit.RestartBytes, SqliteWalLimit.HardBytes), _time, _metrics);
        await Task.CompletedTask;
    }

    public int SchemaVersion => SqliteMigrations.Steps.Length;

    public Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct) =>
        Task.FromResult(_readers.Run(db => GameQueries.PlayerAsync(db, GameSql.PlayerByDevice, deviceId, ct)));

    public Task<PlayerRow?> FindByIdAsync(long playerId, CancellationToken ct) =>
        Task.FromResult(_readers.Run(db => GameQueries.PlayerAsync(db, GameSql.PlayerById, playerId, ct)));

    public Task<PlayerRow?> FindByFbIdAsync(string fbId, CancellationToken ct) =>
        Task.FromResult(_readers.Run(db => GameQueries.PlayerAsync(db, GameSql.PlayerByFbId, fbId, ct)));

    /// <summary>The write queue is the file's one writer while this process has it open.</summary>
    public bool IsOnlyWriter => true;

    public Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct) =>
        Task.FromResult(_readers.Run(db => GameQueries.InviteesOfAsync(db, inviterId, ct)));

    public Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct) =>
        Task.FromResult(_readers.Run(db => GameQueries.OpenInvitationsForAsync(db, inviteeFbId, ct)));

    public Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct) =>
        Task.FromResult(_readers.Run(db => GameQueries.VisitExistsAsync(db, visit, ct)));

    public Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct) =>
        Task.FromResult(_readers.Run(db => GameQueries.CountVisitsAsync(db, kind, targetId, day, ct)));

    public Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct) =>
        changes.IsEmpty ? Task.FromResult(CommitOutcome.Committed) : _queue!.EnqueueAsync(changes, ct);

    public Task<bool> PingAsync(CancellationToken ct) => Task.FromResult(_readers.Run(db => GameQueries.PingAsync(db, ct)));

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Closes the storage; closing it again (the host when it stops, then its container) does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        if (_queue != null) await _queue.DisposeAsync();
        _readers.Dispose();
        _writer.Dispose();
        _checkpointer.Dispose();
    }
}
