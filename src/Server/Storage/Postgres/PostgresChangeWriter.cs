/*
 * Writes a change set to PostgreSQL along one of two paths. A lone player update runs as a single
 * statement on a connection of its own; anything else goes through ApplyAsync on the caller's
 * connection and transaction. Both paths share the same update text and parameters, so the version
 * check is the same. ApplyAsync neither commits nor rolls back: the caller does so according to
 * the outcome.
 */
using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>Writes one change set inside an open transaction; any mismatch means roll back.</summary>
internal static class PostgresChangeWriter
{
    /// <summary>Most requests change one player and nothing else: one statement, atomic on its own, one round trip.</summary>
    public static bool IsSingleUpdate(ChangeSet changes) =>
        changes.Created is null && changes.Updates.Count == 1 && changes.NewDevices.Count == 0 && changes.Visits.Count == 0
        && changes.NewInvitations.Count == 0 && changes.AcceptedInvitations.Count == 0 && !changes.HasRuleRows;

    /// <summary>
    /// Writes only the update it is given, so IsSingleUpdate must hold for the change set or its
    /// other rows would be silently left out.
    /// </summary>
    public static async Task<CommitOutcome> ApplySingleUpdateAsync(NpgsqlDataSource db, PlayerUpdate update, long now, CancellationToken ct)
    {
        await using var command = db.CreateCommand(UpdatePlayer);
        AddUpdateParameters(command, update, now);
        try
        {
            // No row matches when the player is gone or its version moved on: an update expecting
            // version 5 finds nothing once the row is at 6.
            return await command.ExecuteNonQueryAsync(ct) == 1 ? CommitOutcome.Committed : CommitOutcome.Conflict;
        }
        catch (PostgresException e) when (e.SqlState == "23505")
        {
            // 23505 is PostgreSQL's unique violation: another row already holds the key, such as
            // this Facebook id.
            return CommitOutcome.Conflict;
        }
    }

    /// <summary>
    /// Checking and raising the version in one statement lets only one of two writers that both
    /// read version 5 succeed; the other matches no row.
    /// </summary>
    private const string UpdatePlayer =
        "UPDATE players SET state = @s, fb_id = @f, version = version + 1, updated_at = @n WHERE id = @i AND version = @v;";

    private static void AddUpdateParameters(NpgsqlCommand command, PlayerUpdate update, long now)
    {
        // State may be decoded here from pooled bytes, so the update's text must not be released
        // before this runs.
        command.Parameters.AddWithValue("s", update.State);
        // A player without a Facebook id is stored as NULL, since a unique key accepts many NULLs
        // but only one empty string.
        command.Parameters.AddWithValue("f", string.IsNullOrEmpty(update.FbId) ? DBNull.Value : update.FbId);
        command.Parameters.AddWithValue("n", now);
        command.Parameters.AddWithValue("i", update.Id);
        command.Parameters.AddWithValue("v", update.ExpectedVersion);
    }

    /// <summary>
    /// A conflict returns at once and leaves the earlier statements' writes pending in the
    /// transaction, so the caller must roll back.
    /// </summary>
    public static async Task<CommitOutcome> ApplyAsync(NpgsqlConnection db, NpgsqlTransaction tx, ChangeSet changes, long now, CancellationToken ct)
    {
        if (changes.Created is { } created)
        {
            // The new player goes first because its device row needs the generated id. The id
            // stays on the change set even after a rollback, so it counts only once committed.
            changes.CreatedPlayerId = Convert.ToInt64(await ScalarAsync(db, tx,
                "INSERT INTO players (version, fb_id, state, created_at, updated_at) VALUES (1, NULL, @s, @n, @n) RETURNING id;", ct,
                ("s", created.State), ("n", now)));
            await RunAsync(db, tx, "INSERT INTO devices (device_id, player_id) VALUES (@d, @p);", ct,
                ("d", created.DeviceId), ("p", changes.CreatedPlayerId));
        }
        foreach (var update in changes.Updates)
        {
            await using var command = new NpgsqlCommand(UpdatePlayer, db, tx);
            AddUpdateParameters(command, update, now);
            if (await command.ExecuteNonQueryAsync(ct) != 1) return CommitOutcome.Conflict;
        }
        foreach (var (deviceId, playerId) in changes.NewDevices)
            await RunAsync(db, tx, "INSERT INTO devices (device_id, player_id) VALUES (@d, @p);", ct, ("d", deviceId), ("p", playerId));
        foreach (var visit in changes.Visits)
            await RunAsync(db, tx, "INSERT INTO link_visits (kind, target_id, visitor, day) VALUES (@k, @t, @v, @d);", ct,
                ("k", visit.Kind), ("t", visit.TargetId), ("v", visit.Visitor), ("d", visit.Day));
        // Inviting the same person again keeps the existing row, so the row count is not checked
        // here.
        foreach (var invitation in changes.NewInvitations)
            await RunAsync(db, tx,
                "INSERT INTO invitations (inviter_id, invitee_fb_id, ingredient_id, created_at) VALUES (@i, @f, @g, @n) ON CONFLICT DO NOTHING;", ct,
                ("i", invitation.InviterId), ("f", invitation.InviteeFbId), ("g", invitation.IngredientId), ("n", now));
        foreach (var invitation in changes.AcceptedInvitations)
        {
            // Only an open invitation matches, so accepting one a second time touches no row and
            // refuses the whole change set.
            var rows = await RunAsync(db, tx,
                "UPDATE invitations SET accepted_at = @n WHERE inviter_id = @i AND invitee_fb_id = @f AND accepted_at IS NULL;", ct,
                ("n", now), ("i", invitation.InviterId), ("f", invitation.InviteeFbId));
            if (rows != 1) return CommitOutcome.Conflict;
        }
        // The statement stands left of the && so that it runs for each row; MustTouchOne only
        // decides whether a count other than 1 is a conflict.
        foreach (var row in RuleRows.Statements(changes, now))
            if (await RunAsync(db, tx, row.Sql, ct, row.Args) != 1 && row.MustTouchOne) return CommitOutcome.Conflict;
        return CommitOutcome.Committed;
    }

    /// <summary>
    /// Ties the command to the open transaction; the caller disposes it.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection db, NpgsqlTransaction tx, string sql, (string, object)[] args)
    {
        var command = new NpgsqlCommand(sql, db, tx);
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static async Task<int> RunAsync(NpgsqlConnection db, NpgsqlTransaction tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(db, tx, sql, args);
        return await command.ExecuteNonQueryAsync(ct);
    }

    private static async Task<object?> ScalarAsync(NpgsqlConnection db, NpgsqlTransaction tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var command = Command(db, tx, sql, args);
        return await command.ExecuteScalarAsync(ct);
    }
}
