/*
 * Stores friendships as two rows, one per direction, and a request as one row from asker to asked.
 * Accepting writes both friendship rows and deletes the requests in one transaction, and ending a
 * friendship deletes both rows, so a reader need only look at the rows of one account. Changes
 * that must hold together go through InTransactionAsync, and the two lists share PeopleAsync.
 */
namespace Yumlira.Server.Social;

/// <summary>Friends are relations between two accounts, kept both ways, and requests waiting for an answer.</summary>
public sealed partial class SocialStore
{
    /// <summary>
    /// Asking one direction is enough because MakeFriendsAsync and EndFriendshipAsync write and
    /// delete the two rows together.
    /// </summary>
    public async Task<bool> AreFriendsAsync(string userId, string otherId, CancellationToken ct) =>
        await ScalarAsync("SELECT 1 FROM social_friends WHERE user_id = @u AND friend_id = @f;", ct, ("@u", userId), ("@f", otherId)) != null;

    /// <summary>
    /// Direction matters: a request from A to B is not found when asking for B to A.
    /// </summary>
    public async Task<bool> RequestExistsAsync(string fromId, string toId, CancellationToken ct) =>
        await ScalarAsync("SELECT 1 FROM social_friend_requests WHERE from_id = @f AND to_id = @t;", ct, ("@f", fromId), ("@t", toId)) != null;

    /// <summary>
    /// When the insert conflicts with a stored request, the old row stays with its first time, so
    /// asking again does not move it up the newest-first list.
    /// </summary>
    public Task AddRequestAsync(string fromId, string toId, long now, CancellationToken ct) => RunAsync(
        "INSERT INTO social_friend_requests (from_id, to_id, at) VALUES (@f, @t, @n) ON CONFLICT DO NOTHING;",
        ct, ("@f", fromId), ("@t", toId), ("@n", now));

    /// <summary>
    /// Deleting a request that is not there completes normally, and the caller is not told whether
    /// a row went.
    /// </summary>
    public Task RemoveRequestAsync(string fromId, string toId, CancellationToken ct) =>
        RunAsync("DELETE FROM social_friend_requests WHERE from_id = @f AND to_id = @t;", ct, ("@f", fromId), ("@t", toId));

    /// <summary>Both become friends of each other, and the requests between them are answered, in one transaction.</summary>
    public Task MakeFriendsAsync(string userId, string otherId, long now, CancellationToken ct) => InTransactionAsync(ct,
        ("INSERT INTO social_friends (user_id, friend_id, since) VALUES (@a, @b, @n) ON CONFLICT DO NOTHING;", [("@a", userId), ("@b", otherId), ("@n", now)]),
        ("INSERT INTO social_friends (user_id, friend_id, since) VALUES (@a, @b, @n) ON CONFLICT DO NOTHING;", [("@a", otherId), ("@b", userId), ("@n", now)]),
        ("DELETE FROM social_friend_requests WHERE (from_id = @a AND to_id = @b) OR (from_id = @b AND to_id = @a);", [("@a", userId), ("@b", otherId)]));

    /// <summary>
    /// The condition covers both directions, so the order of the two ids does not matter. Waiting
    /// requests are left alone.
    /// </summary>
    public Task EndFriendshipAsync(string userId, string otherId, CancellationToken ct) => InTransactionAsync(ct,
        ("DELETE FROM social_friends WHERE (user_id = @a AND friend_id = @b) OR (user_id = @b AND friend_id = @a);", [("@a", userId), ("@b", otherId)]));

    /// <summary>The account's friends, by name.</summary>
    public Task<IReadOnlyList<(string UserId, string Name)>> FriendsAsync(string userId, int max, CancellationToken ct) => PeopleAsync(
        "SELECT a.user_id, a.name FROM social_friends f JOIN social_accounts a ON a.user_id = f.friend_id " +
        "WHERE f.user_id = @u ORDER BY a.name_key, a.user_id LIMIT @m;", userId, max, ct);

    /// <summary>Who asked this account to be friends and waits for its answer, newest first.</summary>
    public Task<IReadOnlyList<(string UserId, string Name)>> IncomingRequestsAsync(string userId, int max, CancellationToken ct) => PeopleAsync(
        "SELECT a.user_id, a.name FROM social_friend_requests r JOIN social_accounts a ON a.user_id = r.from_id " +
        "WHERE r.to_id = @u ORDER BY r.at DESC, a.user_id LIMIT @m;", userId, max, ct);

    /// <summary>
    /// Gives null when no account has this id.
    /// </summary>
    public Task<SocialAccount?> FindByUserIdAsync(string userId, CancellationToken ct) => ReadAccountAsync(
        "SELECT user_id, name, password_hash FROM social_accounts WHERE user_id = @u;", ct, ("@u", userId));

    private async Task<IReadOnlyList<(string UserId, string Name)>> PeopleAsync(string sql, string userId, int max, CancellationToken ct)
    {
        await using var connection = await _open(ct);
        await using var command = Command(connection, sql, ("@u", userId), ("@m", max));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var result = new List<(string, string)>();
        while (await reader.ReadAsync(ct)) result.Add((reader.GetString(0), reader.GetString(1)));
        return result;
    }

    /// <summary>
    /// Runs the statements in the given order on one connection. If one throws or the token is
    /// cancelled before the commit, disposing the transaction rolls back the earlier ones, so no
    /// half-made friendship remains.
    /// </summary>
    private async Task InTransactionAsync(CancellationToken ct, params (string Sql, (string, object)[] Args)[] statements)
    {
        await using var connection = await _open(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        foreach (var (sql, args) in statements)
        {
            await using var command = Command(connection, sql, args);
            // The command has to be tied to the open transaction explicitly; ADO.NET does not
            // promise to enlist it by itself.
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(ct);
        }
        // Nothing is kept until this commit, so it must come after the last statement.
        await transaction.CommitAsync(ct);
    }
}
