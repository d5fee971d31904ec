using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// PostgreSQL storage for several stateless server instances sharing one database: pooled connections
/// through one data source, each commit one transaction whose version checks refuse lost updates.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private const string UniqueViolation = "23505";
    private readonly NpgsqlDataSource _db;
    private readonly TimeProvider _time;

    public PostgresGameStore(string connectionString, TimeProvider time)
    {
        _time = time;
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements run all day: let the server keep their plans.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        _db = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await _db.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        // One instance migrates at a time; the others wait here and then find nothing left to do.
        await Execute(connection, tx, "SELECT pg_advisory_xact_lock(7201);", ct);
        await Execute(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INT NOT NULL);", ct);
        await using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection, tx);
        var current = Convert.ToInt32(await read.ExecuteScalarAsync(ct));
        for (var step = current; step < PostgresMigrations.Steps.Length; step++)
        {
            await Execute(connection, tx, PostgresMigrations.Steps[step], ct);
            await using var mark = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES (@v);", connection, tx);
            mark.Parameters.AddWithValue("v", step + 1);
            await mark.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    public Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct) => ReadPlayerAsync(
        "SELECT p.id, p.version, p.fb_id, p.state FROM devices d JOIN players p ON p.id = d.player_id WHERE d.device_id = @k;",
        deviceId, ct);

    public Task<PlayerRow?> FindByIdAsync(long playerId, CancellationToken ct) =>
        ReadPlayerAsync("SELECT id, version, fb_id, state FROM players WHERE id = @k;", playerId, ct);

    public Task<PlayerRow?> FindByFbIdAsync(string fbId, CancellationToken ct) =>
        ReadPlayerAsync("SELECT id, version, fb_id, state FROM players WHERE fb_id = @k;", fbId, ct);

    private async Task<PlayerRow?> ReadPlayerAsync(string sql, object key, CancellationToken ct)
    {
        await using var command = _db.CreateCommand(sql);
        command.Parameters.AddWithValue("k", key);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        return new PlayerRow(reader.GetInt64(0), reader.GetInt64(1), reader.IsDBNull(2) ? "" : reader.GetString(2), reader.GetString(3));
    }

    public async Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct)
    {
        await using var command = _db.CreateCommand("SELECT invitee_fb_id FROM invitations WHERE inviter_id = @i;");
        command.Parameters.AddWithValue("i", inviterId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var result = new HashSet<string>();
        while (await reader.ReadAsync(ct)) result.Add(reader.GetString(0));
        return result;
    }

    public async Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct)
    {
        await using var command = _db.CreateCommand(
            "SELECT inviter_id, invitee_fb_id, ingredient_id FROM invitations WHERE invitee_fb_id = @f AND accepted_at IS NULL;");
        command.Parameters.AddWithValue("f", inviteeFbId);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var result = new List<Invitation>();
        while (await reader.ReadAsync(ct)) result.Add(new Invitation(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
        return result;
    }

    public async Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct)
    {
        await using var command = _db.CreateCommand(
            "SELECT 1 FROM link_visits WHERE kind = @k AND target_id = @t AND visitor = @v AND day = @d;");
        command.Parameters.AddWithValue("k", visit.Kind);
        command.Parameters.AddWithValue("t", visit.TargetId);
        command.Parameters.AddWithValue("v", visit.Visitor);
        command.Parameters.AddWithValue("d", visit.Day);
        return await command.ExecuteScalarAsync(ct) != null;
    }

    public async Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct)
    {
        await using var command = _db.CreateCommand("SELECT COUNT(*) FROM link_visits WHERE kind = @k AND target_id = @t AND day = @d;");
        command.Parameters.AddWithValue("k", kind);
        command.Parameters.AddWithValue("t", targetId);
        command.Parameters.AddWithValue("d", day);
        return Convert.ToInt32(await command.ExecuteScalarAsync(ct));
    }

    public async Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct)
    {
        if (changes.IsEmpty) return CommitOutcome.Committed;
        if (PostgresChangeWriter.IsSingleUpdate(changes)) return await PostgresChangeWriter.ApplySingleUpdateAsync(_db, changes.Updates[0], Now(), ct);
        await using var connection = await _db.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        try
        {
            var outcome = await PostgresChangeWriter.ApplyAsync(connection, tx, changes, Now(), ct);
            if (outcome == CommitOutcome.Committed) await tx.CommitAsync(ct);
            else await tx.RollbackAsync(ct);
            return outcome;
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            await tx.RollbackAsync(CancellationToken.None);
            return CommitOutcome.Conflict;
        }
    }

    private long Now() => _time.GetUtcNow().ToUnixTimeSeconds();

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var command = _db.CreateCommand("SELECT 1;");
            return Convert.ToInt32(await command.ExecuteScalarAsync(ct)) == 1;
        }
        catch (NpgsqlException)
        {
            return false;
        }
    }

    private static async Task Execute(NpgsqlConnection connection, NpgsqlTransaction tx, string sql, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(sql, connection, tx);
        await command.ExecuteNonQueryAsync(ct);
    }

    public ValueTask DisposeAsync() => _db.DisposeAsync();
}
