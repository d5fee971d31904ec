/*
 * Checks what the game does with the replies of the four hub gift calls, from the applied player
 * record to the popup and the share link. Each test goes through Claimed, which scripts one
 * endpoint with the test's members plus a fixed player record, makes the matching server call on
 * the game thread and steps the host so the reply is handled. The tests then read the hub, the
 * popup and the static game state through the returned fixture. Tests that expect a link pass it
 * to AssertSignedLink, which rebuilds the link from its timestamp and signature.
 */
using System.Web;
using Yumlira.Game.Tests.SlotMachine;

namespace Yumlira.Game.Tests.Server;

/// <summary>The replies of the four hub gifts: what they apply, what they show, and the share links they offer.</summary>
public class GiftReplyTests
{
    /// <summary>
    /// Text hashed after the account id and the timestamp in a share link; AssertSignedLink
    /// recomputes the signature with it, so it has to equal what the game uses.
    /// </summary>
    const string Links = "Test#Links!Pass.Phrase;31chars!";
    /// <summary>
    /// Record added to every scripted reply. Its values differ from the starting state (650 coins
    /// against 100), so a test can tell whether the record was applied.
    /// </summary>
    const string Player = "\"player\":{\"id\":7,\"coins\":650,\"diamonds\":12,\"puzzlepieces\":1,\"energy\":20,\"giftbonus\":1,\"next_reload\":600}";

    /// <summary>
    /// The members are spliced in front of Player, so they must be valid JSON pairs without a
    /// trailing comma. An endpoint not named in the switch calls HelpsGift, so a new gift needs its
    /// own case here.
    /// </summary>
    static MachineFixture Claimed(string endpoint, string members, string fbId = "")
    {
        var f = new MachineFixture(fbId: fbId);
        f.Web.On(endpoint, "{" + members + "," + Player + "}");
        f.Host.RunOnGameThread(() =>
        {
            var server = RemoteProvider.current;
            switch (endpoint)
            {
                case "/dailyGift": server.DailyGift(); break;
                case "/bonusGift": server.BonusGift(); break;
                case "/getOneGift": server.GetOneGift(); break;
                default: server.HelpsGift(); break;
            }
        });
        // The reply is handled while the host advances, so assertions made before this step would
        // still see the old state.
        f.Host.Step(0.6f);
        return f;
    }

    /// <summary>
    /// Returns an empty string when the title is hidden, whatever text it still holds, so comparing
    /// with "" checks that no title is on screen.
    /// </summary>
    static string TitleShown(MachineFixture f) =>
        f.Visible("titleHolder/title") ? f.Earning.titleTxtWhite.Entry : "";

    [Fact]
    public void A_daily_gift_of_coins_shows_the_amount_and_the_hub_the_servers_total_with_no_coin_flying()
    {
        // The player starts with 100 coins and the gift is 50, but the hub must read 650, the
        // total in the record: the amount is only displayed, not added on top.
        var f = Claimed("/dailyGift", "\"result\":\"ok\",\"reward\":\"coins\",\"coins\":50");
        Assert.Equal("650", f.Hub("coins"));
        Assert.Equal("12", f.Hub("diamonds"));
        Assert.Equal("+50", f.DisplayText("nb"));
        Assert.Equal(0, f.FlyingCoins("flyingCoin"));
        Assert.Equal("", TitleShown(f));
    }

    /// <summary>
    /// The record says one puzzle piece, yet the hub must follow the gift's own "puzzle" member: 2
    /// gives "2/4". A value of 0 means the piece completed the puzzle, so the hub reads "4/4",
    /// completedPuzzle is set, and neither title nor publish button appears.
    /// </summary>
    [Theory]
    [InlineData("/dailyGift", 2, "2/4", "dailybonus", "qfz2/dailyBonus/?target=")]
    [InlineData("/bonusGift", 3, "3/4", "bonus", "qfz2/linkBonus/?target=")]
    [InlineData("/dailyGift", 0, "4/4", "", null)]
    public void A_gift_puzzle_piece_shows_the_pieces_and_offers_its_link_unless_it_completed_the_puzzle(
        string endpoint, int puzzle, string hub, string title, string? linkKind)
    {
        var f = Claimed(endpoint, "\"result\":\"ok\",\"reward\":\"puzzle\",\"puzzle\":" + puzzle + ",\"recipes\":[{\"id\":11,\"nb\":1,\"new\":true}]");
        Assert.Equal(hub, f.Hub("puzzle"));
        Assert.True(f.Visible("puzzle"));
        Assert.Equal(title, TitleShown(f));
        Assert.Equal(linkKind != null, f.Visible("publishHolder/publish"));
        if (linkKind != null) AssertSignedLink(f.Earning._shareUrl, linkKind, "");
        else Assert.True(f.Earning.completedPuzzle);
    }

    [Theory]
    [InlineData("/bonusGift", "bonus", "qfz2/linkBonus/?target=")]
    [InlineData("/dailyGift", "dailybonus", "qfz2/dailyBonus/?target=")]
    public void A_gift_recipe_is_merged_and_shown_under_its_title_with_a_signed_link_of_its_kind(string endpoint, string title, string kind)
    {
        // The gift carries one dish of recipe 12 and the count must end at 3, so the gift is added
        // to the dishes already held and does not replace them. The account id is set here to
        // check that it becomes the link's target.
        var f = Claimed(endpoint, "\"result\":\"ok\",\"reward\":\"recipe\",\"recipes\":[{\"id\":12,\"nb\":1,\"new\":false}]", fbId: "4242");
        Assert.Equal(3, f.Nb("recipes", "12"));
        Assert.Equal("Lemon tart", f.DisplayText("bottom"));
        Assert.Equal(title, TitleShown(f));
        AssertSignedLink(f.Earning._shareUrl, kind, "4242");
    }

    [Fact]
    public void A_gift_of_ingredients_is_merged_and_shown_without_title_or_link()
    {
        // One of ingredient 3 is held at the start, so a gift of 4 makes 5.
        var f = Claimed("/dailyGift", "\"result\":\"ok\",\"reward\":\"ingredient\",\"ingredients\":[{\"id\":3,\"nb\":4}]");
        Assert.Equal(5, f.Nb("ingredients", "3"));
        Assert.Equal("Egg", f.DisplayText("bottom"));
        Assert.Equal("", TitleShown(f));
        Assert.False(f.Visible("publishHolder/publish"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void An_invitation_gift_shows_its_ingredient_under_the_gift_title_and_the_button_follows_the_gifts_left(int next, bool shown)
    {
        // This reply names its kind in "reward_type" and puts the items themselves in "reward".
        // The record's giftbonus of 1 would show the invitation button, so the row with 0 gifts
        // left also proves that "nextgifts" has the last word.
        var f = Claimed("/getOneGift", "\"result\":\"ok\",\"reward_type\":\"ingredient\",\"gift_type\":\"invitationGift\",\"nextgifts\":" + next +
                                       ",\"reward\":[{\"id\":4,\"nb\":3}]");
        Assert.Equal(shown, AppController.current.newInvitesButton.ActiveSelf);
        Assert.Equal(3, f.Nb("ingredients", "4"));
        Assert.Equal("invitationGift", TitleShown(f));
        Assert.Equal("+ 3", f.DisplayText("nb2"));
    }

    [Fact]
    public void A_helps_gift_shows_its_ingredients()
    {
        // The helps reply names its kind in "gift" where the daily and bonus replies use "reward".
        // Two are added to the one held, giving 3.
        var f = Claimed("/helpsGift", "\"result\":\"ok\",\"gift\":\"ingredients\",\"ingredients\":[{\"id\":3,\"nb\":2}]");
        Assert.Equal(3, f.Nb("ingredients", "3"));
        Assert.Equal("650", f.Hub("coins"));
        Assert.True(f.DisplayShown);
    }

    [Theory]
    [InlineData("/dailyGift", "\"result\":\"error\",\"reward\":\"coins\",\"coins\":50")]
    [InlineData("/getOneGift", "\"result\":\"ko\",\"nextgifts\":0")]
    [InlineData("/helpsGift", "\"result\":1,\"gift\":\"ingredients\",\"ingredients\":[{\"id\":3,\"nb\":2}]")]
    [InlineData("/bonusGift", "\"result\":\"ok\",\"reward\":\"jackpot\"")]
    public void A_refused_gift_changes_nothing_and_an_unknown_reward_applies_the_record_only(string endpoint, string members)
    {
        // Only the "jackpot" row has an "ok" result. Its record is applied, so coins go to 650
        // while no popup opens; the refused rows, including a numeric result of 1, must leave the
        // starting 100.
        bool granted = members.Contains("\"ok\"");
        var f = Claimed(endpoint, members);
        Assert.Equal(granted ? 650 : 100, AppData.playerCoins);
        Assert.False(f.DisplayShown);
        Assert.Equal(1, f.Nb("ingredients", "3"));
    }

    static void AssertSignedLink(string link, string kind, string fbId)
    {
        // The kind ends in "?target=", so the account id follows directly as its value: id 4242
        // gives "...?target=4242&ts=". Without an account the target is empty.
        var prefix = RemoteProvider.current.fbAppUrl + kind + fbId + "&ts=";
        Assert.StartsWith(prefix, link);
        Assert.Equal("http://game.test/canvas/", RemoteProvider.current.fbAppUrl);
        var query = HttpUtility.ParseQueryString(link[(link.IndexOf('?') + 1)..]);
        long ts = long.Parse(query["ts"]!);
        // The link is stamped with the current Unix time in seconds; the 60 second margin leaves
        // room for a slow run, and a timestamp in the future fails.
        Assert.InRange(ts, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // The signature is the MD5 of account id, timestamp and key joined in that order without
        // separators.
        Assert.Equal(AppTools.Md5(fbId + ts + Links), query["vh"]);
        // Comparing the whole link again rules out extra parameters or a different order, which
        // the parsed query would not reveal.
        Assert.Equal(prefix + ts + "&vh=" + query["vh"], link);
    }
}
