namespace Yumlira.Server.Storage;

/// <summary>
/// The statements both engines run word for word: SQLite and PostgreSQL both read "@name" parameters,
/// "RETURNING" and "ON CONFLICT". Each engine keeps them prepared on its connections.
/// </summary>
internal static class GameSql
{
    public const string PlayerByDevice =
        "SELECT p.id, p.version, p.fb_id, p.state FROM devices d JOIN players p ON p.id = d.player_id WHERE d.device_id = @k;";
    public const string PlayerById = "SELECT id, version, fb_id, state FROM players WHERE id = @k;";
    /// <summary>The device's player, its state only when the row is not the one held in memory (player @i at version @v).</summary>
    public const string CheckPlayerByDevice =
        "SELECT p.id, p.version, CASE WHEN p.id = @i AND p.version = @v THEN NULL ELSE p.state END " +
        "FROM devices d JOIN players p ON p.id = d.player_id WHERE d.device_id = @k;";
    public const string CheckPlayerById = "SELECT id, version, CASE WHEN version = @v THEN NULL ELSE state END FROM players WHERE id = @k;";
    public const string PlayerByFbId = "SELECT id, version, fb_id, state FROM players WHERE fb_id = @k;";
    public const string InviteesOf = "SELECT invitee_fb_id FROM invitations WHERE inviter_id = @i;";
    public const string OpenInvitationsFor =
        "SELECT inviter_id, invitee_fb_id, ingredient_id FROM invitations WHERE invitee_fb_id = @f AND accepted_at IS NULL;";
    public const string VisitExists = "SELECT 1 FROM link_visits WHERE kind = @k AND target_id = @t AND visitor = @v AND day = @d;";
    public const string CountVisits = "SELECT COUNT(*) FROM link_visits WHERE kind = @k AND target_id = @t AND day = @d;";
    public const string Ping = "SELECT 1;";

    public const string InsertPlayer =
        "INSERT INTO players (version, fb_id, state, created_at, updated_at) VALUES (1, NULL, @s, @n, @n) RETURNING id;";
    public const string InsertDevice = "INSERT INTO devices (device_id, player_id, added_at) VALUES (@d, @p, @n);";
    /// <summary>Refuses the write (no row) when the player moved on since it was read.</summary>
    public const string UpdatePlayer =
        "UPDATE players SET state = @s, fb_id = @f, version = version + 1, updated_at = @n WHERE id = @i AND version = @v;";
    public const string InsertVisit = "INSERT INTO link_visits (kind, target_id, visitor, day) VALUES (@k, @t, @v, @d);";
    public const string InsertInvitation =
        "INSERT INTO invitations (inviter_id, invitee_fb_id, ingredient_id, created_at) VALUES (@i, @f, @g, @n) ON CONFLICT DO NOTHING;";
    public const string AcceptInvitation =
        "UPDATE invitations SET accepted_at = @n WHERE inviter_id = @i AND invitee_fb_id = @f AND accepted_at IS NULL;";
}
