using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Social;

/// <summary>A copy of the database gives away no password and signs no one in.</summary>
public class StoredSecretsTests
{
    [Fact]
    public async Task Passwords_and_tokens_are_stored_only_as_hashes()
    {
        var storage = new SqliteTestStorage();
        await using var server = await TestServer.StartAsync(storage);
        var client = server.Client();
        await client.SocialSignInAsync("Anna");

        await using var db = new SqliteConnection($"Data Source={storage.Path_};Mode=ReadOnly;Pooling=false");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT a.password_hash, s.token_hash FROM social_accounts a JOIN social_sign_ins s ON s.user_id = a.user_id;";
        using var row = read.ExecuteReader();
        Assert.True(row.Read());
        var (passwordHash, tokenHash) = (row.GetString(0), row.GetString(1));
        Assert.DoesNotContain(SignedClient.TestPassword, passwordHash);
        Assert.Equal(0x01, Convert.FromBase64String(passwordHash)[0]); // the Identity hasher's PBKDF2 format
        Assert.NotEqual(client.AccessToken, tokenHash);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(client.AccessToken))), tokenHash);
    }
}
