using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// PostgreSQL storage for several stateless server instances sharing one database: pooled connections
/// through one data source, each commit one transaction whose version checks refuse lost updates.
/// </summary>
public sealed class PostgresGameStore : IGameStore
{
    private readonly NpgsqlDataSource _db;
    private readonly PostgresSession _shared;
    private readonly PostgresTurns _turns;
    private readonly PostgresBatchCommit _batches;
    private readonly TimeProvider _time;
    private int _closed;

    public PostgresGameStore(string connectionString, TimeProvider time)
    {
        _time = time;
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements run all day: let the server keep their plans.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        // The store leaves no session state behind (no SET, no temporary tables, locks only inside a transaction),
        // so a connection going back to the pool needs no reset statements sent ahead of its next query.
        if (!Given(connectionString, "No Reset On Close", "NoResetOnClose")) builder.NoResetOnClose = true;
        _db = NpgsqlDataSource.Create(builder.ConnectionString);
        _shared = new PostgresSession(_db);
        _batches = new PostgresBatchCommit(_db);
        _turns = new PostgresTurns(builder.MaxPoolSize, TimeSpan.FromSeconds(builder.Timeout));
    }

    public ValueTask<StoreTurn> TakeTurnAsync(CancellationToken ct) => _turns.TakeAsync(ct);

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var connection = await _db.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        // One instance migrates at a time; the others wait here and then find nothing left to do.
        await Execute(connection, tx, "SELECT pg_advisory_xact_lock(7201);", ct);
        await Execute(connection, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INT NOT NULL);", ct);
        await using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection, tx);
        var current = Convert.ToInt32(await read.ExecuteScalarAsync(ct));
        if (current > SchemaVersion) throw new SchemaTooNewException(current, SchemaVersion);
        for (var step = current; step < PostgresMigrations.Steps.Length; step++)
        {
            await Execute(connection, tx, PostgresMigrations.Steps[step], ct);
            await using var mark = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES (@v);", connection, tx);
            mark.Parameters.AddWithValue("v", step + 1);
            await mark.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }

    public int SchemaVersion => PostgresMigrations.Steps.Length;

    public Task<PlayerRow?> FindByDeviceAsync(string deviceId, CancellationToken ct) =>
        GameQueries.PlayerAsync(_shared, GameSql.PlayerByDevice, deviceId, ct).AsTask();

    public Task<PlayerRow?> FindByIdAsync(long playerId, CancellationToken ct) =>
        GameQueries.PlayerAsync(_shared, GameSql.PlayerById, playerId, ct).AsTask();

    public Task<PlayerRow?> FindByFbIdAsync(string fbId, CancellationToken ct) =>
        GameQueries.PlayerAsync(_shared, GameSql.PlayerByFbId, fbId, ct).AsTask();

    public Task<CheckedPlayer?> CheckByDeviceAsync(string deviceId, long knownId, long knownVersion, CancellationToken ct) =>
        GameQueries.CheckedPlayerAsync(_shared, GameSql.CheckPlayerByDevice, deviceId, knownId, knownVersion, ct).AsTask();

    public Task<CheckedPlayer?> CheckByIdAsync(long playerId, long knownVersion, CancellationToken ct) =>
        GameQueries.CheckedPlayerAsync(_shared, GameSql.CheckPlayerById, playerId, playerId, knownVersion, ct).AsTask();

    public Task<IReadOnlyCollection<string>> InviteesOfAsync(long inviterId, CancellationToken ct) =>
        GameQueries.InviteesOfAsync(_shared, inviterId, ct).AsTask();

    public Task<IReadOnlyList<Invitation>> OpenInvitationsForAsync(string inviteeFbId, CancellationToken ct) =>
        GameQueries.OpenInvitationsForAsync(_shared, inviteeFbId, ct).AsTask();

    public Task<bool> VisitExistsAsync(LinkVisit visit, CancellationToken ct) => GameQueries.VisitExistsAsync(_shared, visit, ct).AsTask();

    public Task<int> CountVisitsAsync(string kind, long targetId, string day, CancellationToken ct) =>
        GameQueries.CountVisitsAsync(_shared, kind, targetId, day, ct).AsTask();

    public async Task<CommitOutcome> CommitAsync(ChangeSet changes, CancellationToken ct)
    {
        if (changes.IsEmpty) return CommitOutcome.Committed;
        // Without a new player (whose id the next rows need) the whole change set is one round trip.
        if (changes.Created is null) return await _batches.RunAsync(ChangeSetWriter.Statements(changes, Now()), ct);
        await using var connection = await _db.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        var outcome = await ChangeSetWriter.ApplyAsync(new PostgresSession(connection, tx), changes, Now(), ct);
        if (outcome == CommitOutcome.Committed) await tx.CommitAsync(ct);
        else await tx.RollbackAsync(CancellationToken.None);
        return outcome;
    }

    /// <summary>The operator wrote this option (under one of its spellings) in the connection string.</summary>
    private static bool Given(string connectionString, params string[] spellings)
    {
        var written = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return spellings.Any(written.ContainsKey);
    }

    private long Now() => _time.GetUtcNow().ToUnixTimeSeconds();

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            return await GameQueries.PingAsync(_shared, ct);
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

    /// <summary>Closes the pool; closing it again (the host when it stops, then its container) does nothing.</summary>
    public ValueTask DisposeAsync() => Interlocked.Exchange(ref _closed, 1) == 0 ? _db.DisposeAsync() : ValueTask.CompletedTask;
}
