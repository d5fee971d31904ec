using System.Data.Common;

namespace Yumlira.Server.Social;

/// <summary>A device seen from an account: playing as its player, signed in to it, or both.</summary>
public sealed record AccountDevice(string DeviceId, bool PlaysAsPlayer, bool SignedIn, long Since, string LinkedBy);

/// <summary>The devices around an account: those it trusts for sign-in, those of its player, and revoking them.</summary>
public sealed partial class SocialStore
{
    /// <summary>True when this device has signed in to this account before (and the password has not changed since).</summary>
    public async Task<bool> IsKnownDeviceAsync(string userId, string deviceId, CancellationToken ct) =>
        await ScalarAsync("SELECT 1 FROM social_known_devices WHERE user_id = @u AND device_id = @d;", ct, ("@u", userId), ("@d", deviceId)) != null;

    public Task RememberDeviceAsync(string userId, string deviceId, long now, CancellationToken ct) => RunAsync(
        "INSERT INTO social_known_devices (user_id, device_id, last_at) VALUES (@u, @d, @n) " +
        "ON CONFLICT (user_id, device_id) DO UPDATE SET last_at = excluded.last_at;", ct, ("@u", userId), ("@d", deviceId), ("@n", now));

    /// <summary>After a password change only the device that changed it is still trusted.</summary>
    public Task ForgetOtherKnownDevicesAsync(string userId, string keptDeviceId, CancellationToken ct) =>
        RunAsync("DELETE FROM social_known_devices WHERE user_id = @u AND device_id <> @d;", ct, ("@u", userId), ("@d", keptDeviceId));

    /// <summary>The devices of the account's player and those holding a live sign-in to the account, oldest first.</summary>
    public async Task<IReadOnlyList<AccountDevice>> DevicesOfAccountAsync(string userId, long now, CancellationToken ct)
    {
        await using var connection = await _open(ct);
        var byId = new Dictionary<string, AccountDevice>(StringComparer.Ordinal);
        await using (var command = Command(connection,
                         "SELECT d.device_id, COALESCE(d.added_at, 0), COALESCE(d.linked_by, '') FROM devices d " +
                         "JOIN players p ON p.id = d.player_id WHERE p.fb_id = @u;", ("@u", userId)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
                byId[reader.GetString(0)] = new AccountDevice(reader.GetString(0), true, false, reader.GetInt64(1), reader.GetString(2));
        await using (var command = Command(connection,
                         "SELECT device_id, COALESCE(signed_in_at, 0) FROM social_sign_ins WHERE user_id = @u AND expires_at > @n;",
                         ("@u", userId), ("@n", now)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct))
            {
                var id = reader.GetString(0);
                byId[id] = byId.TryGetValue(id, out var known)
                    ? known with { SignedIn = true }
                    : new AccountDevice(id, false, true, reader.GetInt64(1), "");
            }
        return byId.Values.OrderBy(d => d.Since).ThenBy(d => d.DeviceId, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Takes the devices away from the account: off its player (their next start-up makes a new player), their
    /// sign-ins to it ended, no longer trusted by it. All in one transaction.
    /// </summary>
    public async Task RevokeAsync(string userId, IReadOnlyCollection<string> deviceIds, CancellationToken ct)
    {
        await using var connection = await _open(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        foreach (var deviceId in deviceIds)
        {
            foreach (var sql in new[]
                     {
                         "DELETE FROM devices WHERE device_id = @d AND player_id IN (SELECT id FROM players WHERE fb_id = @u);",
                         "DELETE FROM social_sign_ins WHERE device_id = @d AND user_id = @u;",
                         "DELETE FROM social_known_devices WHERE device_id = @d AND user_id = @u;",
                     })
            {
                await using var command = Command(connection, sql, ("@d", deviceId), ("@u", userId));
                command.Transaction = transaction;
                await command.ExecuteNonQueryAsync(ct);
            }
        }
        await transaction.CommitAsync(ct);
    }

    public async Task<int> DeviceCountAsync(long playerId, CancellationToken ct) =>
        Convert.ToInt32(await ScalarAsync("SELECT COUNT(*) FROM devices WHERE player_id = @p;", ct, ("@p", playerId)));

    /// <summary>The identity this signed-in device was already handed for the player, if any.</summary>
    public async Task<string?> HandedOverToAsync(long playerId, string linkedBy, CancellationToken ct) =>
        await ScalarAsync("SELECT device_id FROM devices WHERE player_id = @p AND linked_by = @l ORDER BY device_id LIMIT 1;",
            ct, ("@p", playerId), ("@l", linkedBy)) as string;
}
