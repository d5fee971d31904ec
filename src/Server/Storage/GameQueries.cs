using System.Data.Common;

namespace Yumlira.Server.Storage;

/// <summary>The store's reads, the same for both engines.</summary>
internal static class GameQueries
{
    /// <summary>
    /// Reads at most one row and gives null when there is none. A NULL fb_id becomes "", which the
    /// player update turns back into NULL.
    /// </summary>
    public static ValueTask<PlayerRow?> PlayerAsync(ISqlSession db, string sql, object key, CancellationToken ct) =>
        db.QueryAsync<PlayerRow?>(sql, static async (reader, ct) =>
            await reader.ReadAsync(ct)
                ? new PlayerRow(reader.GetInt64(0), reader.GetInt64(1), reader.IsDBNull(2) ? "" : reader.GetString(2), reader.GetString(3))
                : null, ct, new SqlArg("k", key));

    /// <summary>
    /// The SQL compares versions, so an unchanged state never leaves the database: with version 7
    /// held, a row at 7 gives a null ChangedState and a row at 8 gives its text. A null result
    /// means no row at all.
    /// </summary>
    public static ValueTask<CheckedPlayer?> CheckedPlayerAsync(ISqlSession db, string sql, object key, long knownId, long knownVersion,
        CancellationToken ct) =>
        db.QueryAsync<CheckedPlayer?>(sql, static async (reader, ct) =>
            await reader.ReadAsync(ct)
                ? new CheckedPlayer(reader.GetInt64(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetString(2))
                : null, ct, new SqlArg("k", key), new SqlArg("i", knownId), new SqlArg("v", knownVersion));

    public static ValueTask<IReadOnlyCollection<string>> InviteesOfAsync(ISqlSession db, long inviterId, CancellationToken ct) =>
        db.QueryAsync<IReadOnlyCollection<string>>(GameSql.InviteesOf, static async (reader, ct) =>
        {
            var result = new HashSet<string>();
            while (await reader.ReadAsync(ct)) result.Add(reader.GetString(0));
            return result;
        }, ct, new SqlArg("i", inviterId));

    public static ValueTask<IReadOnlyList<Invitation>> OpenInvitationsForAsync(ISqlSession db, string inviteeFbId, CancellationToken ct) =>
        db.QueryAsync<IReadOnlyList<Invitation>>(GameSql.OpenInvitationsFor, static async (reader, ct) =>
        {
            var result = new List<Invitation>();
            while (await reader.ReadAsync(ct)) result.Add(new Invitation(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2)));
            return result;
        }, ct, new SqlArg("f", inviteeFbId));

    /// <summary>
    /// The statement selects the constant 1, so a null scalar can only mean that no row matched.
    /// </summary>
    public static async ValueTask<bool> VisitExistsAsync(ISqlSession db, LinkVisit visit, CancellationToken ct) =>
        await db.ScalarAsync(GameSql.VisitExists, ct, new("k", visit.Kind), new("t", visit.TargetId), new("v", visit.Visitor),
            new("d", visit.Day)) != null;

    /// <summary>
    /// COUNT(*) returns a row even when nothing matches, so no visits reads as 0.
    /// </summary>
    public static async ValueTask<int> CountVisitsAsync(ISqlSession db, string kind, long targetId, string day, CancellationToken ct) =>
        Convert.ToInt32(await db.ScalarAsync(GameSql.CountVisits, ct, new("k", kind), new("t", targetId), new("d", day)));

    public static async ValueTask<bool> PingAsync(ISqlSession db, CancellationToken ct) =>
        Convert.ToInt32(await db.ScalarAsync(GameSql.Ping, ct)) == 1;
}
