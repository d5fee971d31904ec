namespace Yumlira.Server.Storage;

/// <summary>One statement of a commit; when it must touch one row and touches none, the change set conflicts.</summary>
internal readonly record struct CommitStatement(string Sql, SqlArg[] Args, bool MustTouchOne);

/// <summary>
/// Writes one change set with the shared statements, inside whatever transaction the engine opened.
/// Anything but Committed means the caller must roll the change set back.
/// </summary>
internal static class ChangeSetWriter
{
    /// <param name="withLedger">False when the caller writes the ledger rows itself (the SQLite writer: a whole batch's at once).</param>
    public static async ValueTask<CommitOutcome> ApplyAsync(ISqlSession db, ChangeSet changes, long now, CancellationToken ct, bool withLedger = true)
    {
        try
        {
            if (changes.Created is { } created)
            {
                changes.CreatedPlayerId = Convert.ToInt64(await db.ScalarAsync(GameSql.InsertPlayer, ct, new("s", created.State), new("n", now)));
                await db.ExecuteAsync(GameSql.InsertDevice, ct, new("d", created.DeviceId), new("p", changes.CreatedPlayerId), new("n", now));
            }
            foreach (var statement in withLedger ? Statements(changes, now, db.BindsUtf8Text) : StatementsBesideLedger(changes, now, db.BindsUtf8Text))
                if (await db.ExecuteAsync(statement.Sql, ct, statement.Args) != 1 && statement.MustTouchOne) return CommitOutcome.Conflict;
            return CommitOutcome.Committed;
        }
        catch (System.Data.Common.DbException e) when (db.IsUniqueViolation(e))
        {
            return CommitOutcome.Conflict;
        }
    }

    /// <summary>Every statement of the change set after the new player's own rows (which need its id back), in order.</summary>
    /// <param name="utf8State">The engine binds a player's state as its UTF-8 bytes (see <see cref="ISqlSession.BindsUtf8Text"/>).</param>
    public static IEnumerable<CommitStatement> Statements(ChangeSet changes, long now, bool utf8State = false) =>
        StatementsBesideLedger(changes, now, utf8State).Concat(LedgerRows.Statements(changes, now));

    private static IEnumerable<CommitStatement> StatementsBesideLedger(ChangeSet changes, long now, bool utf8State)
    {
        foreach (var update in changes.Updates)
            yield return new(GameSql.UpdatePlayer,
                [new("s", utf8State && update.StateUtf8 is { } utf8 ? utf8 : update.State), new("f", string.IsNullOrEmpty(update.FbId) ? DBNull.Value : update.FbId), new("n", now),
                 new("i", update.Id), new("v", update.ExpectedVersion)], true);
        foreach (var (deviceId, playerId) in changes.NewDevices)
            yield return new(GameSql.InsertDevice, [new("d", deviceId), new("p", playerId), new("n", now)], false);
        foreach (var visit in changes.Visits)
            yield return new(GameSql.InsertVisit, [new("k", visit.Kind), new("t", visit.TargetId), new("v", visit.Visitor), new("d", visit.Day)], false);
        foreach (var invitation in changes.NewInvitations)
            yield return new(GameSql.InsertInvitation,
                [new("i", invitation.InviterId), new("f", invitation.InviteeFbId), new("g", invitation.IngredientId), new("n", now)], false);
        foreach (var invitation in changes.AcceptedInvitations)
            yield return new(GameSql.AcceptInvitation, [new("n", now), new("i", invitation.InviterId), new("f", invitation.InviteeFbId)], true);
        foreach (var row in RuleRows.Statements(changes, now))
            yield return new(row.Sql, Array.ConvertAll(row.Args, a => new SqlArg(a.Name.TrimStart('@'), a.Value)), row.MustTouchOne);
    }
}
