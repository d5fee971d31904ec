using System.Data.Common;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Social;

/// <summary>
/// The social service's tables, in SQL both engines speak. Sign-ins are rare next to game requests, so they
/// take a pooled connection of their own (SQLite waits out the game writer's lock; a sign-in is one statement).
/// </summary>
public sealed partial class SocialStore
{
    private readonly Func<CancellationToken, Task<DbConnection>> _open;

    public SocialStore(Func<CancellationToken, Task<DbConnection>> open) => _open = open;

    public Task<SocialAccount?> FindByNameKeyAsync(string nameKey, CancellationToken ct) => ReadAccountAsync(
        "SELECT user_id, name, password_hash FROM social_accounts WHERE name_key = @k;", ct, ("@k", nameKey));

    /// <summary>A live token's account; expired and signed-out tokens find nothing.</summary>
    public Task<SocialAccount?> FindByTokenAsync(string tokenHash, long now, CancellationToken ct) => ReadAccountAsync(
        "SELECT a.user_id, a.name, a.password_hash FROM social_sign_ins s JOIN social_accounts a ON a.user_id = s.user_id " +
        "WHERE s.token_hash = @t AND s.expires_at > @n;", ct, ("@t", tokenHash), ("@n", now));

    /// <summary>False when the name, a name that looks the same, or the user id is taken (the caller tells which).</summary>
    public async Task<bool> TryCreateAsync(SocialAccount account, string nameKey, string skeleton, long now, CancellationToken ct) =>
        await RunAsync(
            "INSERT INTO social_accounts (user_id, name, name_key, name_skeleton, password_hash, created_at) " +
            "SELECT @u, @m, @k, @s, @h, @n WHERE NOT EXISTS (SELECT 1 FROM social_accounts WHERE name_skeleton = @s) ON CONFLICT DO NOTHING;",
            ct, ("@u", account.UserId), ("@m", account.Name), ("@k", nameKey), ("@s", skeleton), ("@h", account.PasswordHash), ("@n", now)) == 1;

    public async Task<bool> SkeletonTakenAsync(string skeleton, CancellationToken ct) =>
        await ScalarAsync("SELECT 1 FROM social_accounts WHERE name_skeleton = @s;", ct, ("@s", skeleton)) != null;

    /// <summary>Accounts made before names had skeletons get theirs (once per process, before the first new account).</summary>
    public async Task FillSkeletonsAsync(Func<string, string> skeletonOf, CancellationToken ct)
    {
        var missing = new List<(string UserId, string Name)>();
        await using (var connection = await _open(ct))
        await using (var command = Command(connection, "SELECT user_id, name FROM social_accounts WHERE name_skeleton IS NULL;"))
        await using (var reader = await command.ExecuteReaderAsync(ct))
            while (await reader.ReadAsync(ct)) missing.Add((reader.GetString(0), reader.GetString(1)));
        foreach (var (userId, name) in missing)
            await RunAsync("UPDATE social_accounts SET name_skeleton = @s WHERE user_id = @u;", ct, ("@s", skeletonOf(name)), ("@u", userId));
    }

    public Task UpdatePasswordHashAsync(string userId, string hash, CancellationToken ct) =>
        RunAsync("UPDATE social_accounts SET password_hash = @h WHERE user_id = @u;", ct, ("@h", hash), ("@u", userId));

    /// <summary>One sign-in per device: a new one replaces the device's earlier token.</summary>
    public Task RecordSignInAsync(string tokenHash, string userId, string deviceId, long now, long expiresAt, CancellationToken ct) => RunAsync(
        "INSERT INTO social_sign_ins (token_hash, user_id, device_id, expires_at, signed_in_at) VALUES (@t, @u, @d, @e, @n) " +
        "ON CONFLICT (device_id) DO UPDATE SET token_hash = excluded.token_hash, user_id = excluded.user_id, " +
        "expires_at = excluded.expires_at, signed_in_at = excluded.signed_in_at;",
        ct, ("@t", tokenHash), ("@u", userId), ("@d", deviceId), ("@e", expiresAt), ("@n", now));

    /// <summary>A live token's account and the device that signed in with it.</summary>
    public async Task<(SocialAccount Account, string DeviceId)?> SignInOfTokenAsync(string tokenHash, long now, CancellationToken ct)
    {
        await using var connection = await _open(ct);
        await using var command = Command(connection,
            "SELECT a.user_id, a.name, a.password_hash, s.device_id FROM social_sign_ins s JOIN social_accounts a ON a.user_id = s.user_id " +
            "WHERE s.token_hash = @t AND s.expires_at > @n;", ("@t", tokenHash), ("@n", now));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct)) return null;
        return (new SocialAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2)), reader.GetString(3));
    }

    /// <summary>After a password change: every sign-in of the account but the one that changed it ends.</summary>
    public Task EndOtherSignInsAsync(string userId, string keptTokenHash, CancellationToken ct) =>
        RunAsync("DELETE FROM social_sign_ins WHERE user_id = @u AND token_hash <> @t;", ct, ("@u", userId), ("@t", keptTokenHash));

    public Task SignOutAsync(string tokenHash, CancellationToken ct) =>
        RunAsync("DELETE FROM social_sign_ins WHERE token_hash = @t;", ct, ("@t", tokenHash));

    /// <summary>The account's name when the device holds a live sign-in to it; null otherwise.</summary>
    public async Task<string?> LiveSignInNameAsync(string deviceId, string userId, long now, CancellationToken ct) =>
        await ScalarAsync("SELECT a.name FROM social_sign_ins s JOIN social_accounts a ON a.user_id = s.user_id " +
            "WHERE s.device_id = @d AND s.user_id = @u AND s.expires_at > @n;",
            ct, ("@d", deviceId), ("@u", userId), ("@n", now)) as string;

    /// <summary>True once the account was linked to a player: invitation gifts are paid only at the first link.</summary>
    public async Task<bool> WasEverLinkedAsync(string userId, CancellationToken ct) =>
        await ScalarAsync("SELECT 1 FROM social_accounts WHERE user_id = @u AND first_linked_at IS NOT NULL;", ct, ("@u", userId)) != null;

    private async Task<SocialAccount?> ReadAccountAsync(string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var connection = await _open(ct);
        await using var command = Command(connection, sql, args);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new SocialAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    private Task<int> RunAsync(string sql, CancellationToken ct, params (string, object)[] args) => SideSql.RunAsync(_open, sql, ct, args);

    private Task<object?> ScalarAsync(string sql, CancellationToken ct, params (string, object)[] args) => SideSql.ScalarAsync(_open, sql, ct, args);

    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] args) => SideSql.Command(connection, sql, args);
}
