/*
 * Signs one player in through the social sign-in, then reads the stored password and token columns
 * by plain SQL and checks that both hold derived values, not the secrets themselves.
 */
using System.Security.Cryptography;
using System.Text;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Social;

/// <summary>A copy of the database gives away no password and signs no one in.</summary>
public class StoredSecretsTests : ServerTests
{
    [Fact]
    public async Task Passwords_and_tokens_are_stored_only_as_hashes()
    {
        await using var server = await StartAsync();
        var client = server.Client();
        await client.SocialSignInAsync("Anna");

        // Assert.Single also proves that one sign-in leaves one account joined to one token row.
        var row = Assert.Single(await server.Storage.QueryAsync(
            "SELECT a.password_hash, s.token_hash FROM social_accounts a JOIN social_sign_ins s ON s.user_id = a.user_id;"));
        var (passwordHash, tokenHash) = ((string)row[0], (string)row[1]);
        Assert.DoesNotContain(SignedClient.TestPassword, passwordHash);
        Assert.Equal(0x01, Convert.FromBase64String(passwordHash)[0]); // the Identity hasher's PBKDF2 format
        Assert.NotEqual(client.AccessToken, tokenHash);
        // Pins the exact form: lowercase hex of SHA-256 over the token's UTF-8 bytes.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(client.AccessToken))), tokenHash);
    }
}
