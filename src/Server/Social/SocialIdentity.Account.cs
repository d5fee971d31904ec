using Microsoft.AspNetCore.Identity;

namespace Yumlira.Server.Social;

/// <summary>A device as the account's owner sees it: a handle, never the identity itself (that is the player's key).</summary>
public sealed record DeviceView(string Device, bool ThisDevice, bool PlaysAsPlayer, bool SignedIn, long Since);

/// <summary>What the owner of an account can do about it: change its password, see and revoke its devices.</summary>
public sealed partial class SocialIdentity
{
    /// <summary>
    /// A new password, given the current one: every other sign-in of the account ends and only this device stays
    /// trusted, so whoever knew the old password is out. Wrong current passwords count as sign-in failures.
    /// </summary>
    public async Task<SignInStatus> ChangePasswordAsync(string token, string? current, string? next, string address, CancellationToken ct)
    {
        var tokenHash = SocialTokens.Digest(token);
        if (await _store.SignInOfTokenAsync(tokenHash, Now, ct) is not var (account, deviceId)) return SignInStatus.BadToken;
        if (!SocialNames.IsValidPassword(current) || !SocialNames.IsValidPassword(next)) return SignInStatus.Malformed;

        var checks = FailureKeys(account.UserId, deviceId, address, await _store.IsKnownDeviceAsync(account.UserId, deviceId, ct));
        foreach (var (backoff, failureKey) in checks)
            if (await backoff.CheckAsync(failureKey, ct) is { Allowed: false })
                return SignInStatus.TooManyAttempts;
        var (ran, outcome) = await _work.TryRunAsync(() =>
        {
            if (Hasher.VerifyHashedPassword(account, account.PasswordHash, current!) == PasswordVerificationResult.Failed)
                return (SignInStatus.WrongPassword, "");
            return PasswordStrength.IsStrongEnough(next!, account.Name)
                ? (SignInStatus.SignedIn, Hasher.HashPassword(account, next!))
                : (SignInStatus.WeakPassword, "");
        }, ct);
        if (!ran) return SignInStatus.Busy;
        if (outcome.Item1 == SignInStatus.WrongPassword)
            foreach (var (backoff, failureKey) in checks) await backoff.FailedAsync(failureKey, ct);
        if (outcome.Item1 != SignInStatus.SignedIn) return outcome.Item1;

        await _store.UpdatePasswordHashAsync(account.UserId, outcome.Item2, ct);
        await _store.EndOtherSignInsAsync(account.UserId, tokenHash, ct);
        await _store.ForgetOtherKnownDevicesAsync(account.UserId, deviceId, ct);
        return SignInStatus.SignedIn;
    }

    /// <summary>The devices of the account's player and the devices signed in to the account; null for a dead token.</summary>
    public async Task<IReadOnlyList<DeviceView>?> DevicesAsync(string token, CancellationToken ct)
    {
        if (await _store.SignInOfTokenAsync(SocialTokens.Digest(token), Now, ct) is not var (account, deviceId)) return null;
        var devices = await _store.DevicesOfAccountAsync(account.UserId, Now, ct);
        return OnePerComputer(devices).Select(d => new DeviceView(SocialTokens.DeviceHandle(d.DeviceId), d.DeviceId == deviceId, d.PlaysAsPlayer, d.SignedIn, d.Since))
            .ToList();
    }

    /// <summary>
    /// A computer that signed in was handed an identity of the player: the two are one computer to the owner,
    /// listed once under the signed-in device (revoking it takes the identity too).
    /// </summary>
    private static IEnumerable<AccountDevice> OnePerComputer(IReadOnlyList<AccountDevice> devices)
    {
        var ids = devices.Select(d => d.DeviceId).ToHashSet(StringComparer.Ordinal);
        foreach (var device in devices)
        {
            if (device.LinkedBy != "" && ids.Contains(device.LinkedBy)) continue;
            var handed = devices.Where(d => d.LinkedBy == device.DeviceId).ToList();
            yield return handed.Count == 0 ? device
                : device with { PlaysAsPlayer = true, Since = Math.Min(device.Since, handed.Min(d => d.Since)) };
        }
    }

    /// <summary>
    /// Revokes a device by its handle: it no longer plays as the account's player nor holds a sign-in to it. A
    /// device handed the player's identity and the signed-in device it was handed to go together, so revoking
    /// either one leaves neither able to come back without the password.
    /// </summary>
    /// <summary>Told, once the store took it, which devices no longer play as the account's player.</summary>
    public event Action<IReadOnlyCollection<string>>? DevicesRevoked;

    public async Task<SignInStatus> RevokeAsync(string token, string? handle, CancellationToken ct)
    {
        if (await _store.SignInOfTokenAsync(SocialTokens.Digest(token), Now, ct) is not var (account, deviceId)) return SignInStatus.BadToken;
        if (string.IsNullOrEmpty(handle) || handle.Length > 64) return SignInStatus.Malformed;
        var devices = await _store.DevicesOfAccountAsync(account.UserId, Now, ct);
        var target = devices.FirstOrDefault(d => SocialTokens.DeviceHandle(d.DeviceId) == handle);
        if (target is null) return SignInStatus.UnknownDevice;
        if (target.DeviceId == deviceId) return SignInStatus.ThisDevice;

        var revoked = new HashSet<string>(StringComparer.Ordinal) { target.DeviceId };
        if (target.LinkedBy != "") revoked.Add(target.LinkedBy);
        foreach (var device in devices)
            if (device.LinkedBy != "" && revoked.Contains(device.LinkedBy)) revoked.Add(device.DeviceId);
        revoked.Remove(deviceId);
        await _store.RevokeAsync(account.UserId, revoked, ct);
        DevicesRevoked?.Invoke(revoked);
        return SignInStatus.SignedIn;
    }
}
