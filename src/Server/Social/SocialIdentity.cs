using Microsoft.AspNetCore.Identity;
using Yumlira.Server.Protocol;

namespace Yumlira.Server.Social;

public enum SignInStatus { SignedIn, Malformed, WrongPassword, TooManyAttempts }

public sealed record SignInResult(SignInStatus Status, SocialAccount? Account = null, string AccessToken = "", long ExpiresAt = 0);

/// <summary>Whether a device holds a live sign-in for a social user id: what "/fbConnected" asks before it links.</summary>
public interface ISignIns
{
    /// <summary>The account's display name when the device holds a live sign-in to it; null otherwise.</summary>
    Task<string?> SignedInNameAsync(string deviceId, string userId, CancellationToken ct);
    Task<bool> WasEverLinkedAsync(string userId, CancellationToken ct);
}

/// <summary>
/// The game's stand-in for a social network's login: accounts by display name and password, random user ids,
/// expiring access tokens, and which device signed in to which account. Attempts are limited per account and
/// per client address before any password is hashed, so guessing costs the guesser, not the server.
/// </summary>
public sealed class SocialIdentity : ISignIns
{
    private readonly SocialStore _store;
    private readonly TimeProvider _time;
    private readonly TimeSpan _tokenLifetime;
    private readonly DeviceRateLimiter _perAccount;
    private readonly DeviceRateLimiter _perAddress;
    private readonly PasswordHasher<SocialAccount> _hasher = new();

    public SocialIdentity(SocialStore store, TimeProvider time, GameServerOptions options)
    {
        _store = store;
        _time = time;
        _tokenLifetime = TimeSpan.FromHours(options.SocialTokenHours);
        _perAccount = new DeviceRateLimiter(options.SignInBurstPerAccount, options.SignInPerMinutePerAccount / 60.0, time);
        _perAddress = new DeviceRateLimiter(options.SignInBurstPerAddress, options.SignInPerMinutePerAddress / 60.0, time);
    }

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    public async Task<SignInResult> SignInAsync(string? name, string? password, string? deviceId, string address, CancellationToken ct)
    {
        if (!SocialNames.IsValidName(name) || !SocialNames.IsValidPassword(password) || !DeviceIds.IsWellFormed(deviceId ?? ""))
            return new(SignInStatus.Malformed);
        var key = SocialNames.Key(name!);
        // Both buckets pay for the attempt, so neither many names from one address nor many addresses on one name get far.
        var addressAllowed = _perAddress.TryTake(address);
        var accountAllowed = _perAccount.TryTake(key);
        if (!addressAllowed || !accountAllowed) return new(SignInStatus.TooManyAttempts);

        var account = await _store.FindByNameKeyAsync(key, ct) ?? await CreateAsync(name!.Trim(), key, password!, ct);
        var check = _hasher.VerifyHashedPassword(account, account.PasswordHash, password!);
        if (check == PasswordVerificationResult.Failed) return new(SignInStatus.WrongPassword);
        if (check == PasswordVerificationResult.SuccessRehashNeeded)
            await _store.UpdatePasswordHashAsync(account.UserId, _hasher.HashPassword(account, password!), ct);

        var token = SocialTokens.NewAccessToken();
        var expiresAt = Now + (long)_tokenLifetime.TotalSeconds;
        await _store.RecordSignInAsync(SocialTokens.Digest(token), account.UserId, deviceId!, expiresAt, ct);
        return new(SignInStatus.SignedIn, account, token, expiresAt);
    }

    /// <summary>A new account; when two first sign-ins race for one name, the loser signs in to the winner's account.</summary>
    private async Task<SocialAccount> CreateAsync(string name, string key, string password, CancellationToken ct)
    {
        var hash = _hasher.HashPassword(null!, password);
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var account = new SocialAccount(SocialTokens.NewUserId(), name, hash);
            if (await _store.TryCreateAsync(account, key, Now, ct)) return account;
            if (await _store.FindByNameKeyAsync(key, ct) is { } existing) return existing;
        }
        throw new InvalidOperationException("No free social user id was found.");
    }

    public Task<SocialAccount?> AccountOfTokenAsync(string token, CancellationToken ct) =>
        _store.FindByTokenAsync(SocialTokens.Digest(token), Now, ct);

    public Task SignOutAsync(string token, CancellationToken ct) => _store.SignOutAsync(SocialTokens.Digest(token), ct);

    public Task<IReadOnlyList<(string UserId, string Name)>> FriendsOfAsync(string userId, CancellationToken ct) =>
        _store.OthersAsync(userId, 100, ct);

    public Task<string?> SignedInNameAsync(string deviceId, string userId, CancellationToken ct) =>
        _store.LiveSignInNameAsync(deviceId, userId, Now, ct);

    public Task<bool> WasEverLinkedAsync(string userId, CancellationToken ct) => _store.WasEverLinkedAsync(userId, ct);
}
