using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Identity;

namespace Yumlira.Server.Admin;

/// <summary>
/// Operators of the console: made by the server's operator-add command, passwords kept only as ASP.NET Core Identity
/// hashes (as the social service keeps its players'), sessions as random tokens of which the database keeps only digests.
/// </summary>
public sealed class OperatorAccounts(OperatorStore store, TimeProvider time, TimeSpan sessionLife)
{
    public const int MinPassword = 12, MaxPassword = 128, MaxName = 32;

    // Made at the first password it sees: a server that never signs anyone in never loads the hashing library.
    private PasswordHasher<OperatorAccount>? _hasher;
    private PasswordHasher<OperatorAccount> Hasher => _hasher ??= new();
    // Once an operator exists the console stays on: only the first look has to ask the database.
    private volatile bool _anyOperator;

    public OperatorStore Store => store;

    public static string Key(string name) => name.Trim().ToLowerInvariant();

    public static bool IsValidName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.Trim().Length <= MaxName && name.Trim().All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    public async Task<bool> AnyOperatorAsync(CancellationToken ct) => _anyOperator || (_anyOperator = await store.AnyOperatorAsync(ct));

    /// <summary>Creates the operator or resets its password (its sessions end); answers why not when it cannot.</summary>
    public async Task<string?> SaveAsync(string name, string password, CancellationToken ct)
    {
        if (!IsValidName(name)) return $"An operator name is 1 to {MaxName} letters, digits, '-', '_' or '.'.";
        if (password.Length < MinPassword || password.Length > MaxPassword)
            return $"An operator password is {MinPassword} to {MaxPassword} characters.";
        var account = new OperatorAccount(name.Trim(), "");
        await store.SaveOperatorAsync(Key(name), name.Trim(), Hasher.HashPassword(account, password), Now(), ct);
        return null;
    }

    /// <summary>The operator's name and a new session token when the password is right; null otherwise.</summary>
    public async Task<(string Name, string Token)?> SignInAsync(string name, string password, CancellationToken ct)
    {
        if (!IsValidName(name) || password.Length > MaxPassword) return null;
        var account = await store.FindOperatorAsync(Key(name), ct);
        if (account is null)
        {
            // Same work whether or not the name exists: the answer's time tells nothing.
            Hasher.HashPassword(new OperatorAccount(name, ""), password);
            return null;
        }
        var check = Hasher.VerifyHashedPassword(account, account.PasswordHash, password);
        if (check == PasswordVerificationResult.Failed) return null;
        if (check == PasswordVerificationResult.SuccessRehashNeeded)
            await store.UpdatePasswordHashAsync(Key(name), Hasher.HashPassword(account, password), ct);
        var token = RandomToken();
        await store.StartSessionAsync(Digest(token), Key(name), RandomToken(), Now() + (long)sessionLife.TotalSeconds, Now(), ct);
        return (account.Name, token);
    }

    public Task<OperatorSession?> SessionAsync(string token, CancellationToken ct) => store.LiveSessionAsync(Digest(token), Now(), ct);

    public Task SignOutAsync(string token, CancellationToken ct) => store.EndSessionAsync(Digest(token), ct);

    public static string RandomToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string Digest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private long Now() => time.GetUtcNow().ToUnixTimeSeconds();
}
