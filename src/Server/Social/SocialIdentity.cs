using Microsoft.AspNetCore.Identity;
using Yumlira.Server.Limits;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Social;

public enum SignInStatus { SignedIn, Malformed, WrongPassword, TooManyAttempts, WeakPassword, Busy, NameTaken, BadToken, ThisDevice, UnknownDevice }

public sealed record SignInResult(SignInStatus Status, SocialAccount? Account = null, string AccessToken = "", long ExpiresAt = 0,
    int RetryAfterSeconds = 0);

/// <summary>Whether a device holds a live sign-in for a social user id: what "/fbConnected" asks before it links.</summary>
public interface ISignIns
{
    /// <summary>The account's display name when the device holds a live sign-in to it; null otherwise.</summary>
    Task<string?> SignedInNameAsync(string deviceId, string userId, CancellationToken ct);
    Task<bool> WasEverLinkedAsync(string userId, CancellationToken ct);
    /// <summary>The identity of the player already handed to this signed-in device, if any.</summary>
    Task<string?> HandedOverToAsync(long playerId, string linkedBy, CancellationToken ct);
    Task<int> DeviceCountAsync(long playerId, CancellationToken ct);
    int MaxDevicesPerPlayer { get; }
}

/// <summary>
/// The game's stand-in for a social network's login: accounts by display name and password, random user ids,
/// expiring access tokens, and which device signed in to which account. Wrong passwords are what is slowed
/// down, not the owner: a device that signed in to the account before waits only after its own failures, any
/// other waits longer and longer after the account's and its address's failures. Hashing takes its turn in
/// <see cref="PasswordWork"/>, and new accounts are limited per address and in all. A new name that looks like
/// an existing one (<see cref="NameSkeleton"/>) is refused.
/// </summary>
public sealed partial class SocialIdentity : ISignIns
{
    private readonly SocialStore _store;
    private readonly TimeProvider _time;
    private readonly TimeSpan _tokenLifetime;
    private readonly FailureBackoff _accountFailures;
    private readonly FailureBackoff _addressFailures;
    private readonly FailureBackoff _knownDeviceFailures;
    private readonly RateLimiter _newAccountsPerAddress;
    private readonly RateLimiter _newAccounts;
    private readonly PasswordWork _work;
    // Made at the first password it sees: a server that never signs anyone in never loads the hashing library.
    private PasswordHasher<SocialAccount>? _hasher;
    private PasswordHasher<SocialAccount> Hasher => _hasher ??= new();

    /// <summary>The server's one allowance of password hashing, which the operator console's sign-ins share.</summary>
    public PasswordWork PasswordWork => _work;

    public SocialIdentity(SocialStore store, TimeProvider time, GameServerOptions options, IRateLimitStore limits)
    {
        _store = store;
        _time = time;
        _tokenLifetime = TimeSpan.FromHours(options.SocialTokenHours);
        var wait = TimeSpan.FromSeconds(options.SignInMaxWaitSeconds);
        _accountFailures = new(limits, "signin-account", new(options.SignInFreeFailuresPerAccount, TimeSpan.FromSeconds(1), wait, wait));
        _addressFailures = new(limits, "signin-address", new(options.SignInFreeFailuresPerAddress, TimeSpan.FromSeconds(1), wait, wait));
        _knownDeviceFailures = new(limits, "signin-device", new(options.SignInFreeFailuresPerAccount, TimeSpan.FromSeconds(1), wait, wait));
        _newAccountsPerAddress = new(limits, "accounts-address",
            new(options.NewAccountBurstPerAddress, options.NewAccountsPerMinutePerAddress / 60.0));
        _newAccounts = new(limits, "accounts-all", new(options.NewAccountBurstAllAddresses, options.NewAccountsPerMinuteAllAddresses / 60.0));
        _work = new PasswordWork(options.PasswordHashParallelism, options.PasswordHashQueue);
        MaxDevicesPerPlayer = options.MaxDevicesPerPlayer;
        _friendRequests = new(limits, "friend-requests", new(options.FriendRequestBurst, options.FriendRequestsPerHour / 3600.0));
        _links = new Api.ShareLinks(options.FbAppUrl, options.LinksPassPhrase);
        _ipv6Prefix = options.AddressPrefixLengthIPv6;
    }

    private readonly int _ipv6Prefix;
    private volatile bool _skeletonsFilled;

    /// <summary>The limiter key of a client host: an IPv4 address, or its IPv6 network.</summary>
    public string AddressKey(System.Net.IPAddress? address) => ClientAddress.Key(address, _ipv6Prefix);

    public int MaxDevicesPerPlayer { get; }

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <param name="address">The client host's limiter key (<see cref="ClientAddress.Key"/>).</param>
    public async Task<SignInResult> SignInAsync(string? name, string? password, string? deviceId, string address, CancellationToken ct)
    {
        if (!SocialNames.IsValidName(name) || !SocialNames.IsValidPassword(password) || !DeviceIds.IsWellFormed(deviceId ?? ""))
            return new(SignInStatus.Malformed);
        var key = SocialNames.Key(name!);
        var account = await _store.FindByNameKeyAsync(key, ct);
        if (account is null) return await CreateAsync(SocialNames.Normal(name!), key, password!, deviceId!, address, ct);

        var known = await _store.IsKnownDeviceAsync(account.UserId, deviceId!, ct);
        var checks = FailureKeys(account.UserId, deviceId!, address, known);
        foreach (var (backoff, failureKey) in checks)
            if (await backoff.CheckAsync(failureKey, ct) is { Allowed: false } wait)
                return new(SignInStatus.TooManyAttempts, RetryAfterSeconds: wait.RetryAfterSeconds);

        var (ran, check) = await _work.TryRunAsync(() => Hasher.VerifyHashedPassword(account, account.PasswordHash, password!), ct);
        if (!ran) return new(SignInStatus.Busy, RetryAfterSeconds: 1);
        if (check == PasswordVerificationResult.Failed)
        {
            foreach (var (backoff, failureKey) in checks) await backoff.FailedAsync(failureKey, ct);
            return new(SignInStatus.WrongPassword);
        }
        if (check == PasswordVerificationResult.SuccessRehashNeeded)
            await _store.UpdatePasswordHashAsync(account.UserId, Hasher.HashPassword(account, password!), ct);
        return await SignedInAsync(account, deviceId!, ct);
    }

    /// <summary>Whose failures hold this attempt back: a trusted device only its own, any other the account's and its address's.</summary>
    private (FailureBackoff, string)[] FailureKeys(string userId, string deviceId, string address, bool knownDevice) =>
        knownDevice
            ? [(_knownDeviceFailures, userId + ":" + deviceId)]
            : [(_accountFailures, userId), (_addressFailures, address)];

    /// <summary>A new account, hashed once; when two first sign-ins race for one name, the loser signs in to the winner's account.</summary>
    private async Task<SignInResult> CreateAsync(string name, string key, string password, string deviceId, string address, CancellationToken ct)
    {
        if (await _newAccountsPerAddress.TakeAsync(address, ct) is { Allowed: false } perAddress)
            return new(SignInStatus.TooManyAttempts, RetryAfterSeconds: perAddress.RetryAfterSeconds);

        var skeleton = NameSkeleton.Of(name);
        if (!_skeletonsFilled)
        {
            await _store.FillSkeletonsAsync(NameSkeleton.Of, ct);
            _skeletonsFilled = true;
        }
        if (await _store.SkeletonTakenAsync(skeleton, ct)) return new(SignInStatus.NameTaken);
        // The allowance of all addresses is asked in the hashing turn, so a sign-up turned away as busy spends none of it.
        var (ran, (refusal, hash)) = await _work.TryRunAsync<(SignInResult?, string?)>(async () =>
        {
            if (await _newAccounts.TakeAsync("", ct) is { Allowed: false } all)
                return (new(SignInStatus.TooManyAttempts, RetryAfterSeconds: all.RetryAfterSeconds), null);
            return PasswordStrength.IsStrongEnough(password, name) ? (null, Hasher.HashPassword(null!, password)) : (new(SignInStatus.WeakPassword), null);
        }, ct);
        if (!ran) return new(SignInStatus.Busy, RetryAfterSeconds: 1);
        if (refusal is not null) return refusal;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var account = new SocialAccount(SocialTokens.NewUserId(), name, hash!);
            if (await _store.TryCreateAsync(account, key, skeleton, Now, ct)) return await SignedInAsync(account, deviceId, ct);
            if (await _store.FindByNameKeyAsync(key, ct) is { } existing)
                return Hasher.VerifyHashedPassword(existing, existing.PasswordHash, password) != PasswordVerificationResult.Failed
                    ? await SignedInAsync(existing, deviceId, ct)
                    : new(SignInStatus.WrongPassword);
            if (await _store.SkeletonTakenAsync(skeleton, ct)) return new(SignInStatus.NameTaken);
        }
        throw new InvalidOperationException("No free social user id was found.");
    }

    private async Task<SignInResult> SignedInAsync(SocialAccount account, string deviceId, CancellationToken ct)
    {
        var token = SocialTokens.NewAccessToken();
        var expiresAt = Now + (long)_tokenLifetime.TotalSeconds;
        await _store.RecordSignInAsync(SocialTokens.Digest(token), account.UserId, deviceId, Now, expiresAt, ct);
        await _store.RememberDeviceAsync(account.UserId, deviceId, Now, ct);
        return new(SignInStatus.SignedIn, account, token, expiresAt);
    }

    public Task<SocialAccount?> AccountOfTokenAsync(string token, CancellationToken ct) =>
        _store.FindByTokenAsync(SocialTokens.Digest(token), Now, ct);

    public Task SignOutAsync(string token, CancellationToken ct) => _store.SignOutAsync(SocialTokens.Digest(token), ct);

    public Task<string?> SignedInNameAsync(string deviceId, string userId, CancellationToken ct) =>
        _store.LiveSignInNameAsync(deviceId, userId, Now, ct);

    public Task<bool> WasEverLinkedAsync(string userId, CancellationToken ct) => _store.WasEverLinkedAsync(userId, ct);

    public Task<string?> HandedOverToAsync(long playerId, string linkedBy, CancellationToken ct) => _store.HandedOverToAsync(playerId, linkedBy, ct);

    public Task<int> DeviceCountAsync(long playerId, CancellationToken ct) => _store.DeviceCountAsync(playerId, ct);
}
