/*
 * Applies a change set as a run of SQL statements on the caller's connection and transaction, and
 * neither commits nor rolls back itself. Apply inserts the new player first, then goes through
 * updates, devices, visits, invitations and rule rows, stopping at the first conflict. Statements
 * already run stay pending in the transaction at that point, so the caller must roll back on
 * Conflict.
 */
using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>Writes one change set inside the writer's open transaction; any mismatch means roll back.</summary>
internal static class SqliteChangeWriter
{
    /// <summary>
    /// The primary result code, shared by unique, primary key, foreign key and not-null failures,
    /// so each of these counts as a conflict.
    /// </summary>
    private const int UniqueViolation = 19; // SQLITE_CONSTRAINT

    public static CommitOutcome Apply(SqliteConnection db, SqliteTransaction tx, ChangeSet changes, long now)
    {
        try
        {
            if (changes.Created is { } created)
            {
                // The device row below needs this id, which exists only once SQLite has assigned
                // it.
                changes.CreatedPlayerId = Scalar(db, tx,
                    "INSERT INTO players (version, fb_id, state, created_at, updated_at) VALUES (1, NULL, $s, $n, $n) RETURNING id;",
                    ("$s", created.State), ("$n", now));
                Run(db, tx, "INSERT INTO devices (device_id, player_id) VALUES ($d, $p);",
                    ("$d", created.DeviceId), ("$p", changes.CreatedPlayerId));
            }
            foreach (var update in changes.Updates)
            {
                // The version check is an optimistic lock: with ExpectedVersion 4 a row at 4 moves
                // to 5, and a second update still expecting 4 touches no row. An empty FbId is
                // stored as NULL because the column is unique and SQLite lets many rows hold NULL.
                var rows = Run(db, tx,
                    "UPDATE players SET state = $s, fb_id = $f, version = version + 1, updated_at = $n WHERE id = $i AND version = $v;",
                    ("$s", update.State), ("$f", string.IsNullOrEmpty(update.FbId) ? DBNull.Value : update.FbId),
                    ("$n", now), ("$i", update.Id), ("$v", update.ExpectedVersion));
                if (rows != 1) return CommitOutcome.Conflict;
            }
            foreach (var (deviceId, playerId) in changes.NewDevices)
                Run(db, tx, "INSERT INTO devices (device_id, player_id) VALUES ($d, $p);", ("$d", deviceId), ("$p", playerId));
            // A repeated visit (same kind, target, visitor and day) breaks the primary key and
            // turns the whole set into a conflict.
            foreach (var visit in changes.Visits)
                Run(db, tx, "INSERT INTO link_visits (kind, target_id, visitor, day) VALUES ($k, $t, $v, $d);",
                    ("$k", visit.Kind), ("$t", visit.TargetId), ("$v", visit.Visitor), ("$d", visit.Day));
            // A repeated invitation keeps the first row, with its ingredient and time, and is no
            // conflict.
            foreach (var invitation in changes.NewInvitations)
                Run(db, tx,
                    "INSERT INTO invitations (inviter_id, invitee_fb_id, ingredient_id, created_at) VALUES ($i, $f, $g, $n) ON CONFLICT DO NOTHING;",
                    ("$i", invitation.InviterId), ("$f", invitation.InviteeFbId), ("$g", invitation.IngredientId), ("$n", now));
            foreach (var invitation in changes.AcceptedInvitations)
            {
                // The NULL test lets an invitation be accepted once; a second attempt, or one with
                // no such invitation, touches no row.
                var rows = Run(db, tx,
                    "UPDATE invitations SET accepted_at = $n WHERE inviter_id = $i AND invitee_fb_id = $f AND accepted_at IS NULL;",
                    ("$n", now), ("$i", invitation.InviterId), ("$f", invitation.InviteeFbId));
                if (rows != 1) return CommitOutcome.Conflict;
            }
            // Each statement runs before MustTouchOne is looked at, so the others may touch any
            // number of rows.
            foreach (var row in RuleRows.Statements(changes, now))
                if (Run(db, tx, row.Sql, row.Args) != 1 && row.MustTouchOne) return CommitOutcome.Conflict;
            return CommitOutcome.Committed;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == UniqueViolation)
        {
            // Other SQLite errors, such as a busy database, pass through to the caller.
            return CommitOutcome.Conflict;
        }
    }

    private static SqliteCommand Command(SqliteConnection db, SqliteTransaction tx, string sql, (string, object)[] args)
    {
        var command = db.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private static int Run(SqliteConnection db, SqliteTransaction tx, string sql, params (string, object)[] args)
    {
        using var command = Command(db, tx, sql, args);
        return command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection db, SqliteTransaction tx, string sql, params (string, object)[] args)
    {
        using var command = Command(db, tx, sql, args);
        return Convert.ToInt64(command.ExecuteScalar());
    }
}
