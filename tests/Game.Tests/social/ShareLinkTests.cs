using System.Security.Cryptography;
using System.Text;
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Social;

/// <summary>The four kinds of signed share links: what they read and what their signature covers.</summary>
public class ShareLinkTests
{
    const string Canvas = "https://canvas.test/app/";
    const string Pass = "links-Pass.Phrase;31-characters";
    const long T = 1_767_000_000;

    static string Md5(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    [Theory]
    [InlineData(ShareLinks.Vip, "42", null, "qfz2/vip/?target=42&ts=1767000000", "421767000000")]
    [InlineData(ShareLinks.HelpIngredientPath, "42", 7, "qfz2/helpIngredient/?target=42&ingredient=7&ts=1767000000", "4271767000000")]
    [InlineData(ShareLinks.DailyBonus, "42", null, "qfz2/dailyBonus/?target=42&ts=1767000000", "421767000000")]
    [InlineData(ShareLinks.LinkBonus, "", null, "qfz2/linkBonus/?target=&ts=1767000000", "1767000000")]
    [InlineData(ShareLinks.DailyBonus, null, null, "qfz2/dailyBonus/?target=&ts=1767000000", "1767000000")]
    public void A_link_names_the_kind_the_player_and_the_time_and_signs_them_with_the_link_pass_phrase(
        string kind, string fbId, int? ingredient, string expectedPath, string signedBeforePass)
    {
        var link = ShareLinks.Build(Canvas, kind, fbId, ingredient, T, Pass);

        Assert.Equal(Canvas + expectedPath + "&vh=" + Md5(signedBeforePass + Pass), link);
    }

    [Fact]
    public void The_help_request_of_the_ingredient_lines_is_the_same_link()
    {
        Assert.Equal(ShareLinks.Build(Canvas, ShareLinks.HelpIngredientPath, "42", 7, T, Pass),
                     ShareLinks.HelpIngredient(Canvas, "42", 7, T, Pass));
    }

    [Fact]
    public void The_game_builds_its_links_on_the_canvas_of_its_own_server_for_the_linked_player_now()
    {
        using var f = new ServerFixture();
        AppData.playerFbId = "42";
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var link = ShareLinks.Build(ShareLinks.Vip);

        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var prefix = ServerFixture.ServerUrl + "/canvas/qfz2/vip/?target=42&ts=";
        Assert.StartsWith(prefix, link);
        var ts = link[prefix.Length..link.IndexOf("&vh=", StringComparison.Ordinal)];
        Assert.InRange(long.Parse(ts), before, after);
        Assert.EndsWith("&vh=" + Md5("42" + ts + ServerFixture.LinksPassPhrase), link);
    }
}
