/*
 * Tests the signed links that players share: how Build writes them, how they read back from an
 * address, and how IsSigned refuses altered ones. The signature covers the player id, the
 * ingredient, the time and the pass phrase, so the reader has to pass back the same texts that
 * were signed.
 */
using System.Web;
using Yumlira.Protocol;

namespace Yumlira.Protocol.Tests;

public class ShareLinkTests
{
    private const string Canvas = "https://apps.example/yumlira/";
    private const string Links = "Lb3$Tq8^Vn5&Hc1*Rx6(Jd0)Fs4_Gm7";

    /// <summary>
    /// Without an ingredient its parameter is left out of the address, whereas an empty player id
    /// keeps an empty "target=".
    /// </summary>
    [Theory]
    // Signatures worked out by hand with md5sum over id + ingredient + time + link pass phrase.
    [InlineData(ShareLink.VipPath, "42", null, "qfz2/vip/?target=42&ts=1700000000&vh=4080d4841b36f6de17967ce1be72d5b4")]
    [InlineData(ShareLink.HelpIngredientPath, "42", 7, "qfz2/helpIngredient/?target=42&ingredient=7&ts=1700000000&vh=dce5b653f34bc9a627cc037f16b38efc")]
    [InlineData(ShareLink.DailyBonusPath, "", null, "qfz2/dailyBonus/?target=&ts=1700000000&vh=6145d1da71ad537b9b7f4e73ed5d9b0c")]
    public void A_link_reads_address_kind_player_time_and_its_known_signature(string kindPath, string fbId, int? ingredient, string expected) =>
        Assert.Equal(Canvas + expected, ShareLink.Build(Canvas, kindPath, fbId, ingredient, 1_700_000_000, Links));

    /// <summary>
    /// The last id holds a space and characters with a meaning in a query, so it only comes back
    /// whole if Build escapes it.
    /// </summary>
    [Theory]
    [InlineData(ShareLink.LinkBonus, "4242", null)]
    [InlineData(ShareLink.HelpIngredient, "5151", 4)]
    [InlineData(ShareLink.Vip, "chef anna&co/=?", null)]
    public void A_published_link_read_back_from_its_address_carries_its_own_signature(string kind, string fbId, int? ingredient)
    {
        var link = new Uri(ShareLink.Build(Canvas, ShareLink.PathOf(kind), fbId, ingredient, 1_700_000_123, Links));
        var query = HttpUtility.ParseQueryString(link.Query);

        Assert.Equal("/yumlira/qfz2/" + kind + "/", link.AbsolutePath);
        Assert.Equal(fbId, query[ShareLink.TargetParameter]);
        Assert.True(ShareLink.IsSigned(query[ShareLink.TargetParameter], query[ShareLink.IngredientParameter] ?? "",
            query[ShareLink.TimeParameter]!, query[ShareLink.SignatureParameter], Links));
    }

    /// <summary>
    /// Each row differs from the signed link in one part, including an ingredient taken away and a
    /// time one second later.
    /// </summary>
    [Theory]
    [InlineData("4343", "4", "1700000000", null)]
    [InlineData("4242", "5", "1700000000", null)]
    [InlineData("4242", "", "1700000000", null)]
    [InlineData("4242", "4", "1700000001", null)]
    [InlineData("4242", "4", "1700000000", "another pass phrase of 31 chars")]
    public void A_link_with_any_part_changed_is_refused(string target, string ingredient, string ts, string? passPhrase)
    {
        var vh = ShareLink.Signature("4242", "4", "1700000000", Links);
        // The unchanged link must pass first, or the refusal below could come from a wrong
        // signature.
        Assert.True(ShareLink.IsSigned("4242", "4", "1700000000", vh, Links));
        Assert.False(ShareLink.IsSigned(target, ingredient, ts, vh, passPhrase ?? Links));
    }
}
