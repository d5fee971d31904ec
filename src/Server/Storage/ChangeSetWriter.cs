namespace Yumlira.Server.Storage;

/// <summary>
/// Writes one change set with the shared statements, inside whatever transaction the engine opened.
/// Anything but Committed means the caller must roll the change set back.
/// </summary>
internal static class ChangeSetWriter
{
    /// <summary>Most requests change one player and nothing else: one statement, atomic on its own.</summary>
    public static bool IsSingleUpdate(ChangeSet changes) =>
        changes.Created is null && changes.Updates.Count == 1 && changes.NewDevices.Count == 0 && changes.Visits.Count == 0
        && changes.NewInvitations.Count == 0 && changes.AcceptedInvitations.Count == 0 && !changes.HasRuleRows;

    public static async ValueTask<CommitOutcome> ApplyAsync(ISqlSession db, ChangeSet changes, long now, CancellationToken ct)
    {
        try
        {
            if (changes.Created is { } created)
            {
                changes.CreatedPlayerId = Convert.ToInt64(await db.ScalarAsync(GameSql.InsertPlayer, ct, new("s", created.State), new("n", now)));
                await db.ExecuteAsync(GameSql.InsertDevice, ct, new("d", created.DeviceId), new("p", changes.CreatedPlayerId));
            }
            foreach (var update in changes.Updates)
            {
                var rows = await db.ExecuteAsync(GameSql.UpdatePlayer, ct, new("s", update.State),
                    new("f", string.IsNullOrEmpty(update.FbId) ? DBNull.Value : update.FbId), new("n", now), new("i", update.Id),
                    new("v", update.ExpectedVersion));
                if (rows != 1) return CommitOutcome.Conflict;
            }
            foreach (var (deviceId, playerId) in changes.NewDevices)
                await db.ExecuteAsync(GameSql.InsertDevice, ct, new("d", deviceId), new("p", playerId));
            foreach (var visit in changes.Visits)
                await db.ExecuteAsync(GameSql.InsertVisit, ct, new("k", visit.Kind), new("t", visit.TargetId), new("v", visit.Visitor),
                    new("d", visit.Day));
            foreach (var invitation in changes.NewInvitations)
                await db.ExecuteAsync(GameSql.InsertInvitation, ct, new("i", invitation.InviterId), new("f", invitation.InviteeFbId),
                    new("g", invitation.IngredientId), new("n", now));
            foreach (var invitation in changes.AcceptedInvitations)
            {
                var rows = await db.ExecuteAsync(GameSql.AcceptInvitation, ct, new("n", now), new("i", invitation.InviterId),
                    new("f", invitation.InviteeFbId));
                if (rows != 1) return CommitOutcome.Conflict;
            }
            foreach (var row in RuleRows.Statements(changes, now))
            {
                var args = Array.ConvertAll(row.Args, a => new SqlArg(a.Name.TrimStart('@'), a.Value));
                if (await db.ExecuteAsync(row.Sql, ct, args) != 1 && row.MustTouchOne) return CommitOutcome.Conflict;
            }
            return CommitOutcome.Committed;
        }
        catch (System.Data.Common.DbException e) when (db.IsUniqueViolation(e))
        {
            return CommitOutcome.Conflict;
        }
    }
}
