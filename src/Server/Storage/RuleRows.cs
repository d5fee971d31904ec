namespace Yumlira.Server.Storage;

/// <summary>A statement of a commit; when it must touch one row and touches none, the change set conflicts.</summary>
public sealed record RowStatement(string Sql, (string Name, object Value)[] Args, bool MustTouchOne);

/// <summary>
/// The rows the game rules add beside the players, in SQL both engines speak ("@" marks, ON CONFLICT):
/// the first-ever link of a social account and identities handed over (the ledger rows go many to a statement,
/// see <see cref="LedgerRows"/>).
/// </summary>
public static class RuleRows
{
    public static IEnumerable<RowStatement> Statements(ChangeSet changes, long now)
    {
        foreach (var userId in changes.FirstLinks)
            yield return new RowStatement(
                "UPDATE social_accounts SET first_linked_at = @n WHERE user_id = @u AND first_linked_at IS NULL;",
                [("@n", now), ("@u", userId)], true);
        // Counted inside the write, so two links at once cannot both take the player's last free place.
        foreach (var device in changes.HandedOver)
            yield return new RowStatement(
                "INSERT INTO devices (device_id, player_id, added_at, linked_by) SELECT @d, @p, @n, @l " +
                "WHERE (SELECT COUNT(*) FROM devices WHERE player_id = @p) < @m;",
                [("@d", device.DeviceId), ("@p", device.PlayerId), ("@n", now), ("@l", device.LinkedBy), ("@m", device.MaxDevices)], true);
    }
}
