using System.Data.Common;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Admin;

public sealed record OperatorAccount(string Name, string PasswordHash);

public sealed record OperatorSession(string OperatorName, string CsrfToken);

public sealed record LedgerRow(long Id, string Currency, long Delta, string Reason, long At);

/// <summary>
/// The console's own tables (operators and their sessions) and what support reads beside the players: devices,
/// social accounts and the ledger. SQL both engines speak; a pooled side connection, as for the social service.
/// </summary>
public sealed class OperatorStore(Func<CancellationToken, Task<DbConnection>> open)
{
    public async Task<bool> AnyOperatorAsync(CancellationToken ct) =>
        await ScalarAsync("SELECT 1 FROM operators LIMIT 1;", ct) != null;

    public async Task<OperatorAccount?> FindOperatorAsync(string nameKey, CancellationToken ct)
    {
        var rows = await ReadAsync("SELECT name, password_hash FROM operators WHERE name_key = @k;", ct, r => new OperatorAccount(r.GetString(0), r.GetString(1)),
            ("@k", nameKey));
        return rows.FirstOrDefault();
    }

    /// <summary>Creates the operator, or gives an existing one a new password and ends its sessions.</summary>
    public async Task SaveOperatorAsync(string nameKey, string name, string passwordHash, long now, CancellationToken ct)
    {
        await RunAsync("INSERT INTO operators (name_key, name, password_hash, created_at) VALUES (@k, @n, @h, @t) " +
            "ON CONFLICT (name_key) DO UPDATE SET name = excluded.name, password_hash = excluded.password_hash;",
            ct, ("@k", nameKey), ("@n", name), ("@h", passwordHash), ("@t", now));
        await RunAsync("DELETE FROM operator_sessions WHERE name_key = @k;", ct, ("@k", nameKey));
    }

    public Task UpdatePasswordHashAsync(string nameKey, string passwordHash, CancellationToken ct) =>
        RunAsync("UPDATE operators SET password_hash = @h WHERE name_key = @k;", ct, ("@h", passwordHash), ("@k", nameKey));

    public async Task StartSessionAsync(string tokenHash, string nameKey, string csrfToken, long expiresAt, long now, CancellationToken ct)
    {
        await RunAsync("DELETE FROM operator_sessions WHERE expires_at <= @n;", ct, ("@n", now));
        await RunAsync("INSERT INTO operator_sessions (token_hash, name_key, csrf_token, expires_at) VALUES (@t, @k, @c, @e);",
            ct, ("@t", tokenHash), ("@k", nameKey), ("@c", csrfToken), ("@e", expiresAt));
    }

    public async Task<OperatorSession?> LiveSessionAsync(string tokenHash, long now, CancellationToken ct)
    {
        var rows = await ReadAsync("SELECT o.name, s.csrf_token FROM operator_sessions s JOIN operators o ON o.name_key = s.name_key " +
            "WHERE s.token_hash = @t AND s.expires_at > @n;", ct, r => new OperatorSession(r.GetString(0), r.GetString(1)), ("@t", tokenHash), ("@n", now));
        return rows.FirstOrDefault();
    }

    public Task EndSessionAsync(string tokenHash, CancellationToken ct) =>
        RunAsync("DELETE FROM operator_sessions WHERE token_hash = @t;", ct, ("@t", tokenHash));

    public Task<List<string>> DevicesOfAsync(long playerId, CancellationToken ct) =>
        ReadAsync("SELECT device_id FROM devices WHERE player_id = @p ORDER BY device_id;", ct, r => r.GetString(0), ("@p", playerId));

    public async Task<string?> SocialIdByNameAsync(string nameKey, CancellationToken ct) =>
        await ScalarAsync("SELECT user_id FROM social_accounts WHERE name_key = @k;", ct, ("@k", nameKey)) as string;

    // A player's ledger is read in two parts: the rows filed by player (ledger_by_player, up to ledger_rollup.up_to) and
    // the short unfiled tail above it, read from the ledger by id. The mark is read once per call, so the two parts
    // neither overlap nor leave a gap while the writer files on. PostgreSQL keeps an index on the ledger instead and
    // never files: its mark stays 0 and every row is read from the tail.

    /// <summary>One page of a player's ledger, newest first: rows older than <paramref name="before"/> (0: from the newest).</summary>
    public async Task<List<LedgerRow>> LedgerPageAsync(long playerId, string? currency, long before, int size, CancellationToken ct)
    {
        var filed = await FiledUpToAsync(ct);
        string Filter(string table) => (currency is null ? "" : $" AND {table}currency = @c") + (before > 0 ? $" AND {table}id < @b" : "");
        var args = new List<(string, object)> { ("@p", playerId), ("@l", size), ("@w", filed) };
        if (currency is not null) args.Add(("@c", currency));
        if (before > 0) args.Add(("@b", before));
        var rows = await ReadAsync("SELECT id, currency, delta, reason, at FROM ledger WHERE player_id = @p AND id > @w" + Filter("") +
            " ORDER BY id DESC LIMIT @l;", ct, Row, args.ToArray());
        if (rows.Count == size || filed == 0) return rows;
        args[1] = ("@l", size - rows.Count);
        rows.AddRange(await ReadAsync("SELECT l.id, l.currency, l.delta, l.reason, l.at FROM ledger_by_player b JOIN ledger l ON l.id = b.id " +
            "WHERE b.player_id = @p AND b.id <= @w" + Filter("b.") +
            " ORDER BY b.id DESC LIMIT @l;", ct, Row, args.ToArray()));
        return rows;
    }

    /// <summary>What the player held of one currency just after the given ledger row: its rows summed from zero up to it.</summary>
    public async Task<long> LedgerBalanceAsync(long playerId, string currency, long upToId, CancellationToken ct)
    {
        var filed = await FiledUpToAsync(ct);
        (string, object)[] args = [("@p", playerId), ("@c", currency), ("@i", upToId), ("@w", filed)];
        var tail = Convert.ToInt64(await ScalarAsync(
            "SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE player_id = @p AND currency = @c AND id > @w AND id <= @i;", ct, args));
        return filed == 0 ? tail : tail + Convert.ToInt64(await ScalarAsync(
            "SELECT COALESCE(SUM(delta), 0) FROM ledger_by_player WHERE player_id = @p AND currency = @c AND id <= @w AND id <= @i;", ct, args));
    }

    public async Task<List<string>> LedgerCurrenciesAsync(long playerId, CancellationToken ct)
    {
        var filed = await FiledUpToAsync(ct);
        return await ReadAsync("SELECT currency FROM ledger WHERE player_id = @p AND id > @w UNION " +
            "SELECT currency FROM ledger_by_player WHERE player_id = @p AND id <= @w ORDER BY currency;", ct, r => r.GetString(0),
            ("@p", playerId), ("@w", filed));
    }

    private async Task<long> FiledUpToAsync(CancellationToken ct) => Convert.ToInt64(await ScalarAsync("SELECT up_to FROM ledger_rollup;", ct));

    private static LedgerRow Row(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4));

    private Task<List<T>> ReadAsync<T>(string sql, CancellationToken ct, Func<DbDataReader, T> row, params (string, object)[] args) =>
        SideSql.ReadAsync(open, sql, ct, row, args);

    private Task<int> RunAsync(string sql, CancellationToken ct, params (string, object)[] args) => SideSql.RunAsync(open, sql, ct, args);

    private Task<object?> ScalarAsync(string sql, CancellationToken ct, params (string, object)[] args) => SideSql.ScalarAsync(open, sql, ct, args);

    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] args) => SideSql.Command(connection, sql, args);
}
