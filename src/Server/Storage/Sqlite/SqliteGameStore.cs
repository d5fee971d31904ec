using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// SQLite storage: WAL with synchronous=NORMAL, one writer connection fed by a write queue so writers never
/// fight for the file, and pooled reader connections that see the last commit while a write is under way.
/// A commit that returned has reached the WAL and survives a killed process.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private readonly string _readConnectionString;
    private readonly SqliteConnection _writer;
    private readonly SqliteConnection _checkpointer;
    private readonly TimeProvider _time;
    private SqliteWriteQueue? _queue;

    public SqliteGameStore(string path, TimeProvider time)
    {
        _time = time;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 };
        _readConnectionString = builder.ToString();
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
        _queue = new SqliteWriteQueue(_writer, _checkpointer, _time);
        await Task.CompletedTask;
    }

    private SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(_readConnectionString);
        connection.Open();
        return connection;
    }

    public Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct) =>
        Task.FromResult(ReadPlayer(
            "SELECT p.id, p.version, p.fb_id, p.state FROM devices d JOIN players p ON p.id = d.player_id WHERE d.device_id = $k;",
            deviceId));

    public Task<PlayerRow?> FindByIdAsync(long playerId, CancellationToken ct) =>
        Task.FromResult(ReadPlayer("SELECT id, version, fb_id, state FROM players WHERE id = $k;", playerId));

    public Task<PlayerRow?> FindByFbIdAsync(string fbId, CancellationToken ct) =>
        Task.FromResult(ReadPlayer("SELECT id, version, fb_id, state FROM players WHERE fb_id = $k;", fbId));

    private PlayerRow? ReadPlayer(string sql, object key)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$k", key);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new PlayerRow(reader.GetInt64(0), reader.GetInt64(1), reader.IsDBNull(2) ? "" : reader.GetString(2), reader.GetString(3));
    }

    public Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT invitee_fb_id FROM invitations WHERE inviter_id = $i;";
        command.Parameters.AddWithValue("$i", inviterId);
        using var reader = command.ExecuteReader();
        var result = new HashSet<string>();
        while (reader.Read()) result.Add(reader.GetString(0));
        return Task.FromResult<IReadOnlyCollection<string>>(result);
    }

    public Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT inviter_id, invitee_fb_id, ingredient_id FROM invitations WHERE invitee_fb_id = $f AND accepted_at IS NULL;";
        command.Parameters.AddWithValue("$f", inviteeFbId);
        using var reader = command.ExecuteReader();
        var result = new List<Invitation>();
        while (reader.Read()) result.Add(new Invitation(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
        return Task.FromResult<IReadOnlyList<Invitation>>(result);
    }

    public Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT 1 FROM link_visits WHERE kind = $k AND target_id = $t AND visitor = $v AND day = $d;";
        command.Parameters.AddWithValue("$k", visit.Kind);
        command.Parameters.AddWithValue("$t", visit.TargetId);
        command.Parameters.AddWithValue("$v", visit.Visitor);
        command.Parameters.AddWithValue("$d", visit.Day);
        return Task.FromResult(command.ExecuteScalar() != null);
    }

    public Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM link_visits WHERE kind = $k AND target_id = $t AND day = $d;";
        command.Parameters.AddWithValue("$k", kind);
        command.Parameters.AddWithValue("$t", targetId);
        command.Parameters.AddWithValue("$d", day);
        return Task.FromResult(Convert.ToInt32(command.ExecuteScalar()));
    }

    public Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct) =>
        changes.IsEmpty ? Task.FromResult(CommitOutcome.Committed) : _queue!.EnqueueAsync(changes, ct);

    public Task<bool> PingAsync(CancellationToken ct)
    {
        using var connection = OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT 1;";
        return Task.FromResult(Convert.ToInt32(command.ExecuteScalar()) == 1);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        if (_queue != null) await _queue.DisposeAsync();
        _writer.Dispose();
        _checkpointer.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
