/*
 * Plays scripted replies to the server link and reads back the static AppData, the open popups,
 * the spinner and the log. Most tests go through Answered, which builds a fixture, seeds state,
 * scripts one reply and fires that path's sample call from EndpointTable. Two tests drive the
 * fixture by hand, one to send two calls at once and one to answer with a failing status. Several
 * replies carry data that must be ignored, so a kept old value is as much a result here as a
 * changed one.
 */
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

/// <summary>What the replies of the cookbook, order, challenge and upgrade calls do to the player state and the screens.</summary>
public class ReplyHandlingTests
{
    /// <summary>
    /// The path serves twice, as the address to script and as the key into EndpointTable.All, so it
    /// must exist in both. The fixture comes back undisposed: callers hold it with using, which
    /// detaches its handler from the static log event.
    /// </summary>
    static ServerFixture Answered(string path, string body, Action<ServerFixture>? before = null)
    {
        var f = new ServerFixture();
        // Seeding runs once the scene is built and before the request leaves, so the reply handler
        // meets the seeded values.
        before?.Invoke(f);
        f.Web.On(path, body);
        f.Run(EndpointTable.All[path].Call);
        f.Settle();
        return f;
    }

    /// <summary>
    /// The body must equal ok exactly. A trailing newline, capitals or a JSON wrapper leave the
    /// level at 2. The sample call has to name upgrade 3, or the first row could not go from 2 to
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("ok", 3)]
    [InlineData("ok\n", 2)]
    [InlineData("OK", 2)]
    [InlineData("{\"result\":\"ok\"}", 2)]
    [InlineData("", 2)]
    public void An_upgrade_rises_one_level_only_on_the_plain_text_ok(string body, int level)
    {
        using var f = Answered("/upgrade", body, _ => AppData.playerUpgrades[3] = 2);
        Assert.Equal(level, AppData.playerUpgrades[3]);
    }

    [Fact]
    public void Two_quick_upgrades_rise_two_levels_even_from_a_level_never_seen()
    {
        using var f = new ServerFixture();
        f.Web.On("/upgrade", "ok");
        // Upgrade 4 is not seeded, so a missing level counts as 0 and the two replies give 0, 1,
        // 2. Both calls leave in one game-thread action; a target level fixed at the tap could end
        // at 1.
        f.Run(s => { s.UpgradeAction("4"); s.UpgradeAction("4"); });
        f.Settle();
        Assert.Equal(2, AppData.playerUpgrades[4]);
    }

    [Theory]
    [InlineData("{\"result\":\"ok\",\"player\":{\"coins\":80}}", 5, 80)]
    [InlineData("{\"result\":\"notEnough\",\"player\":{\"coins\":80}}", 1, 300)]
    public void Upgrading_to_a_level_sets_it_on_ok_whatever_it_was(string body, int level, int coins)
    {
        // Level 5 is not in the reply; it is the target in the sample call, so the level jumps
        // from 1 to 5 instead of rising by one. On notEnough the player record is dropped too, and
        // the coins stay at 300 although the reply says 80.
        using var f = Answered("/upgradeNew", body, _ => { AppData.playerUpgrades[3] = 1; AppData.playerCoins = 300; });
        Assert.Equal(level, AppData.playerUpgrades[3]);
        Assert.Equal(coins, AppData.playerCoins);
    }

    [Theory]
    [InlineData(5, 4, 2, true)]
    [InlineData(5, 5, 5, false)]
    public void Completing_a_menu_moves_to_it_unless_it_is_beyond_the_viewable_ones(int lastMenu, int lastViewable, int menuShown, bool vipHint)
    {
        // With lastmenu 5 and lastviewablemenu 4 the player stays on menu 2 and gets hint6; with 5
        // and 5 the game moves to 5. The coins are taken either way. The spinner is switched on
        // first so that the last check sees it go out.
        using var f = Answered("/completemenu",
            "{\"player\":{\"lastmenu\":" + lastMenu + ",\"lastviewablemenu\":" + lastViewable + ",\"coins\":12}}",
            g => { AppData.currentMenu = 2; g.Spinner.SetActive(true); });

        Assert.Equal(menuShown, AppData.currentMenu);
        Assert.Equal(12, AppData.playerCoins);
        Assert.Equal(vipHint ? new[] { "hint6" } : Array.Empty<string>(), f.Popups.Select(ServerFixture.Shown));
        Assert.False(f.Visible(f.Spinner));
    }

    /// <summary>
    /// A popup needs result ok and a market that is either open or closed; any other combination in
    /// these rows stays silent, yet still hides the spinner.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":\"ok\",\"market\":\"closed\"}", "hint12 top")]
    [InlineData("{\"result\":\"ok\",\"market\":\"open\",\"nb\":3,\"price\":\"2\",\"price_type\":\"diamond\"}", "hint10 top")]
    [InlineData("{\"result\":\"ok\",\"market\":\"later\"}", "")]
    [InlineData("{\"result\":\"error\",\"market\":\"open\",\"nb\":3}", "")]
    public void The_ingredient_market_offers_the_ingredient_or_says_it_is_closed(string body, string shown)
    {
        using var f = Answered("/ingredientMarket", body);
        var popups = f.Popups;
        Assert.Equal(shown == "" ? Array.Empty<string>() : new[] { shown }, popups.Select(ServerFixture.Shown));
        // The reply carries no ingredient id, so the 7 comes from the call itself. The price
        // arrives as the text "2" and is read as a number.
        if (shown == "hint10 top")
            Assert.Equal((7, 3, 2, "diamond"), (popups[0].ingredientId, popups[0].ingredientNb, popups[0].ingredientPrice, popups[0].ingredientPriceType));
        Assert.False(f.Visible(f.Spinner));
    }

    [Fact]
    public void The_cookbook_call_replaces_the_collection_and_the_dish_counts_edited_since()
    {
        // The seeded count of 9 stands for a local edit; the collection in the reply overwrites it
        // with 2.
        using var f = Answered("/cookbook",
            "{\"player\":{\"coins\":8},\"collection\":{\"recipes\":{\"objects\":{\"1\":{\"nb\":2}}}}}",
            _ => AppData.cookbook = Reply.Parse("{\"recipes\":{\"objects\":{\"1\":{\"nb\":9}}}}"));
        Assert.Equal(2, Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", "1", "nb")));
        Assert.Equal(8, AppData.playerCoins);
    }

    [Fact]
    public void Serving_an_order_takes_the_new_orders_and_coins_but_keeps_the_client_s_dish_counts()
    {
        // Unlike the cookbook call, this one must ignore the collection. Its empty recipes would
        // otherwise wipe the seeded count of 1.
        using var f = Answered("/sellRecipe",
            "{\"result\":\"ok\",\"player\":{\"coins\":150},\"commands\":[{\"id\":18}],\"collection\":{\"recipes\":{}}}",
            _ => AppData.cookbook = Reply.Parse("{\"recipes\":{\"objects\":{\"1\":{\"nb\":1}}}}"));
        Assert.Equal(150, AppData.playerCoins);
        Assert.Equal(18, Reply.Int(Reply.Path(AppData.commands, "0", "id")));
        Assert.Equal(1, Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", "1", "nb")));
    }

    [Fact]
    public void Reloading_the_orders_applies_even_an_empty_list()
    {
        using var f = Answered("/commandsReload", "{\"player\":{\"coins\":3},\"commands\":[]}",
            _ => AppData.commands = Reply.Parse("[{\"id\":1}]"));
        Assert.Equal(0, Reply.Count(AppData.commands));
        // Tells an empty list that was applied from a field that was merely cleared.
        Assert.NotNull(AppData.commands);
        Assert.Equal(3, AppData.playerCoins);
    }

    [Fact]
    public void A_claimed_challenge_brings_its_reward_in_the_record_and_a_new_challenge_list()
    {
        // The result says refused, yet the record and the list are applied: this handler goes by
        // the data present, not by the result.
        using var f = Answered("/challengeReclaim",
            "{\"result\":\"refused\",\"player\":{\"coins\":60,\"diamonds\":2,\"energy\":20},\"challenges\":[{\"id\":4,\"reclaimed\":0}]}");
        Assert.Equal((60, 2, 20), (AppData.playerCoins, AppData.playerDiamonds, AppData.playerEnergy));
        Assert.Equal(4, Reply.Int(Reply.Path(AppData.challenges, "0", "id")));
    }

    [Fact]
    public void The_upgrade_list_reload_applies_the_record_but_keeps_the_upgrades_catalogue()
    {
        // The reply says level 3 and the stored catalogue says 1. Keeping 1 shows that only the
        // player record is used.
        using var f = Answered("/upgrades", "{\"player\":{\"coins\":44},\"upgrades\":{\"1\":{\"level\":3}}}",
            _ => AppData.upgrades = Reply.Parse("{\"1\":{\"level\":1}}"));
        Assert.Equal(44, AppData.playerCoins);
        Assert.Equal(1, Reply.Int(Reply.Path(AppData.upgrades, "1", "level")));
    }

    [Fact]
    public void Invitations_are_logged_even_when_the_request_fails()
    {
        using var f = new ServerFixture();
        // The failing body must still reach the log word for word, and the connection-lost panel
        // stays hidden because this call does not treat a bad status as a lost connection.
        f.Web.On("/invitationsNew", _ => ScriptedWeb.Json("{\"error\":\"gone\"}", 500));
        f.Run(s => s.InvitationsNew(7, "{}"));
        f.Settle();
        var logged = f.Log.Select(l => l.text).ToList();
        Assert.Contains("Server invitationsNew Called!", logged);
        Assert.Contains("{\"error\":\"gone\"}", logged);
        Assert.False(f.Visible(f.Panel));
    }
}
