/*
 * Checks how UpdatePlayerData turns a reply's player record into static player state, hub texts,
 * gift buttons and the device identity. Apply parses a literal record and hands it over on the
 * game thread; the tests then read AppData and the scene. A missing record and a record with
 * missing members are treated differently: the first changes nothing, the second resets what it
 * leaves out.
 */
using System.Text.Json.Nodes;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

public class PlayerRecordTests
{
    /// <summary>
    /// The flag is the one used for a spin's reply: when true, the record's coins, diamonds and
    /// puzzle pieces are ignored.
    /// </summary>
    static void Apply(ServerFixture f, string record, bool exeptCoinsAndDiamonds = false) =>
        f.Run(s => s.UpdatePlayerData(JsonNode.Parse(record), exeptCoinsAndDiamonds));

    [Fact]
    public void Every_member_of_the_record_lands_in_the_player_state_and_the_hub()
    {
        using var f = new ServerFixture();
        // Raised by hand so that the later check shows the update itself lowers it.
        AppData.callingServer = true;
        Apply(f, """
            { "id": 42, "lastmenu": 6, "lockednextmenu": 1, "lastviewablemenu": 5, "lastbuyedutensil": 9, "sales": 31,
              "fbid": "10001", "first_name": "Léa", "coins": 1234567, "diamonds": 12, "puzzlepieces": 3,
              "energy": 17, "cookingslots": 4, "next_reload": "312.5" }
            """);

        Assert.Equal((42, 6, 1, 5, 9, 31), (AppData.playerId, AppData.playerLastMenu, AppData.lockedNextMenu,
            AppData.playerLastViewableMenu, AppData.playerLastBuyedUtensil, AppData.playerSales));
        Assert.Equal(("10001", "Léa"), (AppData.playerFbId, AppData.playerFbName));
        Assert.Equal((1234567, 12, 3, 17, 4), (AppData.playerCoins, AppData.playerDiamonds, AppData.playerPuzzlePieces,
            AppData.playerEnergy, AppData.playerCookingslots));
        // The record sends this delay as a string, so the value also shows that numeric text is
        // accepted and its fraction kept.
        Assert.Equal(312.5f, f.Machine.nextEnergyIn);
        Assert.False(AppData.callingServer);
        Assert.Equal(("1234567", "12", "3/4"), (f.Host.TextOf("main/hub/coins/value"), f.Host.TextOf("main/hub/diamonds/value"), f.Host.TextOf("main/hub/puzzle/value")));
    }

    [Fact]
    public void The_spin_s_record_keeps_the_client_s_coins_diamonds_and_pieces_but_takes_the_energy()
    {
        using var f = new ServerFixture();
        Apply(f, """{"coins":100,"diamonds":7,"puzzlepieces":2,"energy":20}""");
        // The second record differs in each member, so every value shows its source: coins,
        // diamonds and pieces stay at 100, 7 and 2, while energy drops to 19 and the cooking slots
        // become 3.
        Apply(f, """{"coins":5,"diamonds":1,"puzzlepieces":0,"energy":19,"cookingslots":3}""", exeptCoinsAndDiamonds: true);

        Assert.Equal((100, 7, 2), (AppData.playerCoins, AppData.playerDiamonds, AppData.playerPuzzlePieces));
        Assert.Equal((19, 3), (AppData.playerEnergy, AppData.playerCookingslots));
        Assert.Equal("100", f.Host.TextOf("main/hub/coins/value"));
    }

    /// <summary>
    /// Each button has its own rule. Helps needs the exact text "helpsGift", so true is not enough.
    /// Daily needs 1, as number or text, and 2 hides it. Invites needs a count above zero, so 3
    /// shows and -1 hides. The bonus link shows for 1 and "2" and hides for 0. A missing member
    /// hides its button.
    /// </summary>
    [Theory]
    [InlineData("""{"topright":"helpsGift","dailybonus":1,"giftbonus":1,"bonuslink":1}""", true, true, true, true)]
    [InlineData("""{"topright":"other","dailybonus":2,"giftbonus":0,"bonuslink":0}""", false, false, false, false)]
    [InlineData("""{"topright":true,"dailybonus":"1","giftbonus":3,"bonuslink":"2"}""", false, true, true, true)]
    [InlineData("""{"giftbonus":-1}""", false, false, false, false)]
    [InlineData("""{}""", false, false, false, false)]
    public void The_gift_buttons_show_exactly_what_the_record_offers(string record, bool helps, bool daily, bool invites, bool bonus)
    {
        using var f = new ServerFixture();
        var app = f.App;
        // Each button starts the other way round, so both showing and hiding are seen.
        app.giftButton.SetActive(!helps);
        app.dailyGiftButton.SetActive(!daily);
        app.newInvitesButton.SetActive(!invites);
        app.bonusGiftButton.SetActive(!bonus);
        Apply(f, record);

        Assert.Equal((helps, daily, invites, bonus),
            (app.giftButton.ActiveSelf, app.dailyGiftButton.ActiveSelf, app.newInvitesButton.ActiveSelf, app.bonusGiftButton.ActiveSelf));
    }

    /// <summary>
    /// Identity stored before the start; the first row sends the same value back to cover a record
    /// that changes nothing.
    /// </summary>
    const string Born = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// An empty or null hash counts as no hash. The last column tells whether "uniqId" is written,
    /// so a matching hash must not even cause a rewrite of the same value.
    /// </summary>
    [Theory]
    [InlineData("""{"hash":"0123456789abcdef0123456789abcdef"}""", Born, false)]
    [InlineData("""{}""", Born, false)]
    [InlineData("""{"hash":""}""", Born, false)]
    [InlineData("""{"hash":null}""", Born, false)]
    [InlineData("""{"hash":"9f9f9f9f9f9f9f9f9f9f9f9f9f9f9f9f"}""", "9f9f9f9f9f9f9f9f9f9f9f9f9f9f9f9f", true)]
    public void The_record_s_hash_replaces_the_identity_only_when_it_differs(string record, string identity, bool stored)
    {
        var settings = new RecordingSettings();
        settings.SetString("uniqId", Born);
        using var f = new ServerFixture(settings);
        // Start-up writes are dropped so that the check below sees only what the record caused.
        settings.Writes.Clear();
        Apply(f, record);

        Assert.Equal(identity, f.Identity);
        Assert.Equal(identity, settings.GetString("uniqId"));
        Assert.Equal(stored, settings.Writes.Contains("uniqId"));
        // The identity must reach the next request as well as memory and settings.
        f.Run(s => s.CookbookCall());
        Assert.Equal(identity, f.Web.Requests.Last().Field("deviceId"));
    }

    [Fact]
    public void A_reply_without_a_record_leaves_the_player_as_they_were_while_a_record_missing_members_reads_them_as_zeros()
    {
        using var f = new ServerFixture();
        Apply(f, """{"id":42,"coins":50,"fbid":"10001","energy":3}""");
        // Covers no node at all, then a string, an array and a number where an object belongs;
        // none of them may be read as a record full of zeros.
        foreach (var none in new[] { null, "\"x\"", "[1,2]", "7" })
        {
            // Raised again on each pass because the update must end the call even when there is no
            // record to apply.
            AppData.callingServer = true;
            f.Run(s => s.UpdatePlayerData(none == null ? null : Reply.Parse(none), false));
            Assert.Equal((42, 50, 3, "10001"), (AppData.playerId, AppData.playerCoins, AppData.playerEnergy, AppData.playerFbId));
            Assert.False(AppData.callingServer);
        }
        Assert.Equal("50", f.Host.TextOf("main/hub/coins/value"));

        // An object, however sparse, is a full record: coins go from 50 to 0, the account is
        // emptied, and the hub is redrawn to match.
        Apply(f, """{"id":42}""");
        Assert.Equal((42, 0, 0, ""), (AppData.playerId, AppData.playerCoins, AppData.playerEnergy, AppData.playerFbId));
        Assert.Equal("0", f.Host.TextOf("main/hub/coins/value"));
    }
}
