using Yumlira.Server.Limits;

namespace Yumlira.Server.Social;

/// <summary>
/// Friends: an account becomes a friend by accepting a request sent by name, or when a signed-in player opens
/// the other's signed share link. The friends list, whom invitations can name, holds only those.
/// </summary>
public sealed partial class SocialIdentity
{
    public const int MaxListed = 500;

    private readonly RateLimiter _friendRequests;
    private readonly Api.ShareLinks _links;

    public Task<IReadOnlyList<(string UserId, string Name)>> FriendsOfAsync(string userId, CancellationToken ct) =>
        _store.FriendsAsync(userId, MaxListed, ct);

    public Task<IReadOnlyList<(string UserId, string Name)>> FriendRequestsOfAsync(string userId, CancellationToken ct) =>
        _store.IncomingRequestsAsync(userId, MaxListed, ct);

    /// <summary>Asks the account of that name to be friends: "requested", "friends" (already, or it had asked first), or an error code.</summary>
    public async Task<(string Outcome, int RetryAfterSeconds)> RequestFriendAsync(SocialAccount me, string? name, CancellationToken ct)
    {
        if (!SocialNames.IsValidName(name)) return ("malformed", 0);
        var other = await _store.FindByNameKeyAsync(SocialNames.Key(name!), ct);
        if (other is null) return ("unknownName", 0);
        if (other.UserId == me.UserId) return ("self", 0);
        if (await _store.AreFriendsAsync(me.UserId, other.UserId, ct)) return ("friends", 0);
        if (await _store.RequestExistsAsync(other.UserId, me.UserId, ct))
        {
            await _store.MakeFriendsAsync(me.UserId, other.UserId, Now, ct);
            return ("friends", 0);
        }
        if (await _friendRequests.TakeAsync(me.UserId, ct) is { Allowed: false } wait) return ("tooManyAttempts", wait.RetryAfterSeconds);
        await _store.AddRequestAsync(me.UserId, other.UserId, Now, ct);
        return ("requested", 0);
    }

    /// <summary>Accepts the request that account sent: "ok", or "noRequest".</summary>
    public async Task<string> AcceptFriendAsync(SocialAccount me, string? fromUserId, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(fromUserId) || fromUserId.Length > 32 || !await _store.RequestExistsAsync(fromUserId, me.UserId, ct))
            return "noRequest";
        await _store.MakeFriendsAsync(me.UserId, fromUserId, Now, ct);
        return "ok";
    }

    public async Task DeclineFriendAsync(SocialAccount me, string? fromUserId, CancellationToken ct)
    {
        if (!string.IsNullOrEmpty(fromUserId) && fromUserId.Length <= 32) await _store.RemoveRequestAsync(fromUserId, me.UserId, ct);
    }

    public async Task RemoveFriendAsync(SocialAccount me, string? otherId, CancellationToken ct)
    {
        if (!string.IsNullOrEmpty(otherId) && otherId.Length <= 32) await _store.EndFriendshipAsync(me.UserId, otherId, ct);
    }

    /// <summary>
    /// A share link opened while signed in: its signature proves its sharer published it, so the two become friends.
    /// "friends", or "badLink", "unknownUser", "self".
    /// </summary>
    public async Task<string> FriendByLinkAsync(SocialAccount me, string? target, string? ingredient, string? ts, string? vh, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(target) || target.Length > 32 || ts is null || ts.Length > 20 || vh is null || vh.Length > 64
            || (ingredient?.Length ?? 0) > 11 || !_links.IsSigned(target, ingredient ?? "", ts, vh))
            return "badLink";
        if (target == me.UserId) return "self";
        if (await _store.FindByUserIdAsync(target, ct) is null) return "unknownUser";
        await _store.MakeFriendsAsync(me.UserId, target, Now, ct);
        return "friends";
    }
}
