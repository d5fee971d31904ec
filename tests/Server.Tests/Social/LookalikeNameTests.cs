/*
 * Checks NameSkeleton.Of on its own first, then its effect on sign-in. A skeleton is equal for
 * names that look alike, and sign-in uses such likeness to decide between three answers for a new
 * spelling: the same account, nameTaken or malformed. Many of the test names differ only in
 * characters that look the same on screen, so retyping or normalising them would turn a case into
 * a comparison of a name with itself.
 */
using System.Net;
using Yumlira.Server.Social;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Social.SocialIdentityTests;

namespace Yumlira.Server.Tests.Social;

/// <summary>A name that looks like an existing account's is that account, or is refused: never a second account.</summary>
public class LookalikeNameTests : ServerTests
{
    [Theory]
    [InlineData("Chef Anna", "chef anna")]
    [InlineData("Chef Anna", "Chef Аnna")]     // Cyrillic A
    [InlineData("Chef Anna", "Сhеf Аnnа")]     // Cyrillic С, е, А, а
    [InlineData("Chef Anna", "Chef Αnna")]     // Greek Alpha
    [InlineData("Chef Anna", "Chef Anná")]
    [InlineData("Ines", "İnes")]
    [InlineData("Ines", "lnes")]
    [InlineData("Ines", "1nes")]
    [InlineData("Mira", "Mıra")]
    [InlineData("Marco", "rnarco")]
    [InlineData("Owen", "0wen")]
    [InlineData("VIVIAN", "VΙVΙΑΝ")]     // Greek Iota, Alpha, Nu
    public void Lookalikes_share_a_skeleton(string name, string lookalike) =>
        Assert.Equal(NameSkeleton.Of(name), NameSkeleton.Of(lookalike));

    /// <summary>
    /// The folding must not go too far: one differing letter, or a missing space, still makes
    /// another name.
    /// </summary>
    [Theory]
    [InlineData("Anna", "Anne")]
    [InlineData("Chef Anna", "ChefAnna")]
    [InlineData("Mila", "Mina")]
    public void Different_names_keep_different_skeletons(string name, string other) =>
        Assert.NotEqual(NameSkeleton.Of(name), NameSkeleton.Of(other));

    [Fact]
    public async Task A_new_name_that_looks_like_an_account_is_that_account_or_refused()
    {
        await using var server = await StartAsync();
        var (_, anna, _) = await SignInAsync(server.Http, "Chef Anna", SignedClient.TestPassword, SignedClient.NewDeviceId());
        var (_, ines, _) = await SignInAsync(server.Http, "Ines", SignedClient.TestPassword, SignedClient.NewDeviceId());

        // Folded and spaced alike: the same account.
        foreach (var same in new[] { "Ｃｈｅｆ Ａｎｎａ", "  chef   anna ", "CHEF ANNA" })
        {
            var (status, body, _) = await SignInAsync(server.Http, same, SignedClient.TestPassword, SignedClient.NewDeviceId());
            Assert.Equal((HttpStatusCode.OK, anna.Str("userId"), "Chef Anna"), (status, body.Str("userId"), body.Str("name")));
        }
        // These look like an existing name but are not the same after plain folding. They come
        // with a different password, and the answer is still 409 rather than wrongPassword: the
        // name is refused, not matched to the account.
        foreach (var lookalike in new[] { "Chef Аnna", "Chef Anná", "İnes", "lnes" })
        {
            var (status, body, _) = await SignInAsync(server.Http, lookalike, "other-pass-phrase-9", SignedClient.NewDeviceId());
            Assert.Equal((HttpStatusCode.Conflict, "nameTaken"), (status, body.Str("error")));
        }
        // U+3164 and U+200B show as blank or nothing at all, so such names are refused as
        // malformed before any likeness counts.
        foreach (var invisible in new[] { "Chef Anna\u3164", "Chef\u3164Anna", "Chef\u200BAnna" })
        {
            var (status, body, _) = await SignInAsync(server.Http, invisible, "other-pass-phrase-9", SignedClient.NewDeviceId());
            Assert.Equal((HttpStatusCode.BadRequest, "malformed"), (status, body.Str("error")));
        }
        // Two accounts were made at the top, and ten further sign-ins must have added none.
        var rows = await server.Storage.QueryAsync("SELECT COUNT(*) FROM social_accounts;");
        Assert.Equal(2L, Convert.ToInt64(rows.Single()[0]));
        Assert.NotEqual(anna.Str("userId"), ines.Str("userId"));
    }
}
