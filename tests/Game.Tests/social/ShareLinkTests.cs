/*
 * Pins down the exact text of a signed share link, which is a base address, the kind's path, the
 * query fields and an MD5 signature in vh. ShareLinks.Build is tested with a fixed time and pass
 * phrase, so the whole link can be compared. ShareLinks.ForPlayer takes the server, player and
 * time from the running game, so its link is taken apart and its signature worked out again.
 */
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Social;

/// <summary>Signed share links: the kind's path, the player's id, the help request's ingredient, the time and the signature.</summary>
public class ShareLinkTests
{
    const string Links = "Test#Links!Pass.Phrase;31chars!";

    /// <summary>
    /// The last column is the text that is signed, before the pass phrase is added: id, ingredient
    /// and time joined without separators. Id 42 with ingredient 7 signs "4271700000000". A null id
    /// and an empty one give the same link, with a blank target and the time alone signed.
    /// </summary>
    [Theory]
    [InlineData(ShareLinks.VipPath, "42", null, "qfz2/vip/?target=42&ts=1700000000&vh=", "42" + "1700000000")]
    [InlineData(ShareLinks.HelpIngredientPath, "42", 7, "qfz2/helpIngredient/?target=42&ingredient=7&ts=1700000000&vh=", "42" + "7" + "1700000000")]
    [InlineData(ShareLinks.DailyBonusPath, "", null, "qfz2/dailyBonus/?target=&ts=1700000000&vh=", "1700000000")]
    [InlineData(ShareLinks.DailyBonusPath, null, null, "qfz2/dailyBonus/?target=&ts=1700000000&vh=", "1700000000")]
    [InlineData(ShareLinks.LinkBonusPath, "9", null, "qfz2/linkBonus/?target=9&ts=1700000000&vh=", "9" + "1700000000")]
    public void A_link_names_its_kind_the_player_and_the_time_and_is_signed_with_the_link_pass_phrase(
        string kind, string? fbId, int? ingredient, string expected, string signed)
    {
        var link = ShareLinks.Build("http://game.test/canvas/", kind, fbId, ingredient, 1_700_000_000, Links);
        Assert.Equal("http://game.test/canvas/" + expected + AppTools.Md5(signed + Links), link);
    }

    [Fact]
    public void The_help_request_of_the_ingredient_lines_is_the_same_link()
    {
        Assert.Equal(ShareLinks.Build("http://game.test/canvas/", ShareLinks.HelpIngredientPath, "42", 7, 1_700_000_000, Links),
                     ShareLinks.HelpIngredient("http://game.test/canvas/", "42", 7, 1_700_000_000, Links));
    }

    [Fact]
    public void The_game_builds_its_links_on_the_canvas_of_its_own_server_for_the_linked_player_now()
    {
        using var f = new ServerFixture();
        AppData.playerFbId = "42";
        // The clock is read on both sides of the call because a second may pass in between;
        // comparing with a single reading could fail by chance.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var link = ShareLinks.ForPlayer(ShareLinks.VipPath);

        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var prefix = ServerFixture.ServerUrl + "/canvas/qfz2/vip/?target=42&ts=";
        Assert.StartsWith(prefix, link);
        // Cuts out the digits between the known prefix and "&vh=", since the signature has to be
        // worked out from the very time the link carries.
        var ts = link[prefix.Length..link.IndexOf("&vh=", StringComparison.Ordinal)];
        Assert.InRange(long.Parse(ts), before, after);
        // Worked out with the platform's MD5, not the game's.
        var md5 = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(
            System.Text.Encoding.UTF8.GetBytes("42" + ts + ServerFixture.LinksPassPhrase))).ToLowerInvariant();
        Assert.EndsWith("&vh=" + md5, link);
    }
}
