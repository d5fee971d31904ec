/*
 * Covers the upgrades page from the catalogue to the server's answer. A test draws skills with
 * UpgradesFixture, sets the player's coins, buys through a line's button and steps the host so
 * that replies arrive. Two levels are tracked apart: the line's rank rises as soon as the coins
 * are taken, while AppData.playerUpgrades waits for the reply. The player's menu must be set
 * before Draw, since drawing is what locks or unlocks a line.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Game.Tests.Economy;

/// <summary>The upgrades page: prices, locks, buying one level, and the server's confirmation.</summary>
public class UpgradesTests
{
    const string Coin = UpgradeItem.CoinTag;

    /// <summary>
    /// The price of level n is the base price plus 50 for level 2, 100 more for level 3, 150 more
    /// for level 4 and so on, which is base + 25 * n * (n - 1). At level 3 with a base of 80, the
    /// next level is 4 and costs 80 + 25 * 4 * 3 = 380.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100)]
    [InlineData(1, 100, 150)]
    [InlineData(2, 100, 250)]
    [InlineData(3, 100, 400)]
    [InlineData(4, 100, 600)]
    [InlineData(3, 80, 380)]
    public void A_line_shows_the_price_of_the_next_level(int level, int basePrice, int next)
    {
        var f = new UpgradesFixture();
        f.Draw((1, level, 1, basePrice));
        Assert.Equal(Coin + " " + next, f.Price("knife"));
        Assert.Equal(next, f.Line(0).GetPrice(level + 1));
        Assert.EndsWith(" " + level, f.Scene.Host.TextOf(f.Line("knife") + "/level"));
    }

    /// <summary>
    /// Level 1 costs the base price alone, so it fits even at int.MaxValue. Level 2 adds 50 and
    /// wraps round to -2147483599; checked arithmetic or a wider type would break the match.
    /// </summary>
    [Fact]
    public void The_price_rule_is_32_bit_arithmetic()
    {
        var line = new UpgradeItem { basePrice = int.MaxValue };
        Assert.Equal(int.MaxValue, line.GetPrice(1));
        Assert.Equal(unchecked(int.MaxValue + 50), line.GetPrice(2));   // wraps as the server's 32-bit rule does
    }

    [Theory]
    [InlineData("en-US", 0, "")]
    [InlineData("en-US", 999, "999")]
    [InlineData("en-US", 1000, "1,000")]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("fr-FR", 1234567, "1 234 567")]   // grouped with plain spaces the fonts can draw
    public void Prices_are_written_with_thousands_separators_and_no_digits_for_nothing(string culture, int basePrice, string shown)
    {
        // The culture is changed before the price is drawn and put back in the finally, so the
        // other tests on this thread keep their own number format. Level 0 makes the price shown
        // the base price itself.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var f = new UpgradesFixture();
            f.Draw((1, 0, 1, basePrice));
            Assert.Equal(Coin + " " + shown, f.Price("knife"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// A skill opens when the player's menu reaches its rmenu: with menu 3, the skill asking for 3
    /// is open and the one asking for 4 is locked. A locked line hides its name and level and shows
    /// the menu it needs, in half-transparent words with a shadow that must carry the same text.
    /// </summary>
    [Fact]
    public void A_skill_above_the_players_menu_is_locked_with_the_menu_that_opens_it()
    {
        var f = new UpgradesFixture();
        AppData.playerLastMenu = 3;
        f.Draw((1, 0, 3, 100), (4, 0, 4, 300));

        Assert.False(f.Shows(f.Line("knife") + "/locked"));
        Assert.True(f.Shows(f.Line("pastry") + "/locked"));
        Assert.False(f.Shows(f.Line("pastry") + "/name"));
        Assert.False(f.Shows(f.Line("pastry") + "/level"));
        var words = f.Scene.Host.Find(f.Line("pastry") + "/locked/requestedMenu").Get<Text>()!;
        Assert.EndsWith(" 4", words.Content);
        Assert.Equal(128, words.Color.A);
        Assert.Equal(words.Content, f.Scene.Host.TextOf(f.Line("pastry") + "/locked/requestedMenuShadow"));

        AppData.playerCoins = 10_000;
        // Pressing the button object bypasses the tap on the screen, so the lock itself has to
        // refuse; 10,000 coins against a price of 300 rule out a refusal for lack of money.
        f.Line(1).button.Press();
        Assert.Equal(10_000, AppData.playerCoins);
        Assert.Empty(f.Scene.Web.To("/upgrade"));

        // The shadow follows the words into another language.
        f.Scene.Host.RunOnGameThread(() => AppController.current.ChangeLanguage("fr"));
        f.Scene.Host.Step();
        Assert.Equal(words.Content, f.Scene.Host.TextOf(f.Line("pastry") + "/locked/requestedMenuShadow"));
        Assert.StartsWith("Débloqué", words.Content);
    }

    /// <summary>
    /// The second Draw reuses the line that was locked and has to undo the lock completely: the
    /// name comes back and the button buys again. The 100 coins are exactly the price of level 1.
    /// </summary>
    [Fact]
    public void A_line_unlocked_since_it_was_drawn_locked_can_be_bought()
    {
        var f = new UpgradesFixture();
        AppData.playerLastMenu = 4;
        f.Draw((1, 0, 5, 100));
        AppData.playerLastMenu = 5;
        f.Draw((1, 0, 5, 100));

        Assert.False(f.Shows(f.Line("knife") + "/locked"));
        Assert.True(f.Shows(f.Line("knife") + "/name"));
        AppData.playerCoins = 100;
        f.Scene.Host.Tap(f.Line("knife") + "/buy");
        Assert.Single(f.Scene.Web.To("/upgrade"));
    }

    /// <summary>
    /// Going from level 3 to 4 at a base of 100 costs 400, so 400 coins are just enough and 399 are
    /// refused without any change. The line then offers level 5 at 600.
    /// </summary>
    [Theory]
    [InlineData(400, true)]
    [InlineData(399, false)]
    public void Buying_a_level_takes_the_coins_at_once_and_tells_the_server(int coins, bool bought)
    {
        var f = new UpgradesFixture();
        f.Draw((2, 3, 1, 100));
        AppData.playerCoins = coins;
        // The reply is held so that the checks see the state between the purchase and the server's
        // answer.
        f.Scene.Web.Hold = true;

        f.Scene.Host.Tap(f.Line("oven") + "/buy");

        var sent = f.Scene.Web.To("/upgrade").ToList();
        if (bought)
        {
            Assert.Equal(0, AppData.playerCoins);
            Assert.Equal("0", f.Scene.Host.TextOf("main/hub/coins/value"));
            Assert.Equal(4, f.Line(0).rank);
            Assert.Equal(Coin + " 600", f.Price("oven"));
            var request = Assert.Single(sent);
            Assert.Equal(new[] { "deviceId", "key", "vh" }, request.FieldNames);
            Assert.Equal("2", request.Field("key"));
            Assert.Equal(3, AppData.playerUpgrades[2]);   // until the server says "ok"
        }
        else
        {
            Assert.Equal(coins, AppData.playerCoins);
            Assert.Equal(3, f.Line(0).rank);
            Assert.Empty(sent);
            Assert.Equal("notEnoughCoins", AppController.current.theErrorMessage?.localizedMessage.Entry);
        }
    }

    /// <summary>
    /// The purse is chosen so that money cannot explain the single purchase: 1000 - 400 leaves 600,
    /// exactly the price of level 5. The second tap is therefore stopped only by the request still
    /// in flight, and the same tap succeeds once the reply has come, leaving 0.
    /// </summary>
    [Fact]
    public void A_double_click_buys_one_level_and_the_next_tap_after_the_reply_buys_another()
    {
        var f = new UpgradesFixture();
        f.Draw((2, 3, 1, 100));
        AppData.playerCoins = 1000;
        f.Scene.Web.On("/upgrade", "ok");
        f.Scene.Web.Hold = true;

        f.Scene.Host.Tap(f.Line("oven") + "/buy");
        f.Scene.Host.Step(0.1f);
        f.Scene.Host.Tap(f.Line("oven") + "/buy");

        Assert.Single(f.Scene.Web.To("/upgrade"));
        Assert.Equal(600, AppData.playerCoins);
        Assert.Equal(4, f.Line(0).rank);

        f.Scene.Web.ReleaseAll();
        f.Scene.Host.Step(0.1f);
        f.Scene.Host.Tap(f.Line("oven") + "/buy");
        Assert.Equal(2, f.Scene.Web.To("/upgrade").Count());
        Assert.Equal(0, AppData.playerCoins);
    }

    /// <summary>
    /// The body must equal "ok" exactly; a trailing line break or a JSON object holding "ok" does
    /// not count. Without that answer the confirmed level stays at 3, while the line goes on
    /// showing the 4 it took when the coins were spent.
    /// </summary>
    [Theory]
    [InlineData("ok", 4)]
    [InlineData("ok\n", 3)]
    [InlineData("{\"result\":\"ok\"}", 3)]
    [InlineData("refused", 3)]
    public void Only_a_plain_ok_raises_the_level(string body, int level)
    {
        var f = new UpgradesFixture();
        f.Draw((2, 3, 1, 100));
        AppData.playerCoins = 1000;
        f.Scene.Web.On("/upgrade", body);   // the scripted reply is the body as it is, whatever it holds

        f.Scene.Host.Tap(f.Line("oven") + "/buy");
        f.Scene.Host.Step(0.1f);

        Assert.Equal(level, AppData.playerUpgrades[2]);
        Assert.Equal(600, AppData.playerCoins);       // a refusal gives nothing back
        Assert.Equal(4, f.Line(0).rank);
    }

    /// <summary>
    /// Unlike the one-level purchase, this sends the level to reach, here from 1 straight to 5, and
    /// the coins come from the reply instead of being subtracted locally.
    /// </summary>
    [Fact]
    public void Buying_up_to_a_level_sets_it_whatever_it_was_and_shows_it_on_the_line()
    {
        var f = new UpgradesFixture();
        f.Draw((3, 1, 1, 100));
        f.Scene.Web.On("/upgradeNew", """{"result":"ok","player":{"coins":77,"diamonds":5}}""");

        f.Scene.Host.RunOnGameThread(() => RemoteProvider.current.UpgradeActionNew(3, 5));
        f.Scene.Host.Step(0.1f);

        var request = Assert.Single(f.Scene.Web.To("/upgradeNew"));
        // The check value is an MD5 over the identity, the key, the target level and a fixed
        // phrase, joined in that order without separators. Changing the order or the number format
        // gives a different value.
        Assert.Equal(AppTools.Md5(RemoteProvider.current.uniqId + "3" + "5" + "Test#Pass!Phrase"), request.Field("vh"));
        Assert.Equal(5, AppData.playerUpgrades[3]);
        Assert.Equal(77, AppData.playerCoins);
        Assert.Equal(5, f.Line(0).rank);
        Assert.False(f.Shows("main/loadSpinner"));
    }

    /// <summary>
    /// Covers a catalogue that is not an object, and one whose keys or entries have the wrong form.
    /// The level read from the good catalogue before it must survive: skill 1 stays at 2.
    /// </summary>
    [Theory]
    [InlineData("\"none\"")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":{\"level\":\"high\"},\"2\":7}")]
    public void An_odd_catalogue_draws_without_failing(string catalogue)
    {
        var f = new UpgradesFixture();
        f.Draw((1, 2, 1, 100));
        UpgradesController.current.DisplayUpgrades(JsonNode.Parse(catalogue));   // throws here if it cannot cope
        f.Scene.Host.Step();
        Assert.True(f.Shows("main/pages/upgrades"));
        Assert.Equal(2, AppData.playerUpgrades[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void The_upgrade_offer_shows_the_same_skill_picture_as_the_skills_line(int key)
    {
        var f = new UpgradesFixture();
        f.Draw((1, 1, 1, 80), (2, 1, 1, 120), (3, 1, 1, 150), (4, 1, 1, 300), (5, 1, 1, 450), (6, 1, 1, 650));
        // The offer's catalogue is put in AppData before the popup is asked for, and it holds only
        // the skill on offer.
        AppData.upgrades = UpgradesFixture.Catalogue((key, 1, 1, 100));
        AppController.current.DisplayUpgradeHintPopup(key, 1, 2);
        f.Scene.Host.Step(0.5f);

        // Get gives null for children without a PopupHelp, and OfType drops those, so Single also
        // checks that just one offer is open.
        var offer = AppController.current.canvasRoot.Children.Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().Single();
        var shown = offer.UpgradesImagesGo.Single(v => v.ActiveSelf).Get<Image>()!.Sprite;
        // The six skills were drawn in key order from 1, so skill key sits at index key - 1. Same
        // demands the very same sprite object, not a lookalike.
        Assert.Same(f.Line(key - 1).image.Sprite, shown);
        Assert.Equal(SkillPictures.For(key), shown!.Name);
    }

    /// <summary>
    /// The page has six lines, so the seventh skill gets none, but its level is still recorded.
    /// Each level equals its key, which would expose a line filled from the wrong entry.
    /// </summary>
    [Fact]
    public void A_catalogue_longer_than_the_page_still_gives_every_level()
    {
        var f = new UpgradesFixture();
        f.Draw((1, 1, 1, 10), (2, 2, 1, 10), (3, 3, 1, 10), (4, 4, 1, 10), (5, 5, 1, 10), (6, 6, 1, 10), (7, 7, 1, 10));
        Assert.Equal(7, AppData.playerUpgrades[7]);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, UpgradesController.current.ingredientsUpdates.Select(l => l.key));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, UpgradesController.current.ingredientsUpdates.Select(l => l.rank));
    }

    [Fact]
    public void The_refresh_redraws_the_list_from_its_reply_and_keeps_the_start_up_catalogue()
    {
        var f = new UpgradesFixture();
        // Both names hold one object, so the Same check at the end shows whether the refresh
        // replaced the start-up catalogue. The reply carries level 2 against the 0 drawn here,
        // which tells the two apart.
        var startUp = AppData.upgrades = UpgradesFixture.Catalogue((1, 0, 1, 100));
        f.Draw((1, 0, 1, 100));
        f.Scene.Web.On("/upgrades", "{\"player\":{\"coins\":321}," + "\"upgrades\":" + UpgradesFixture.Catalogue((1, 2, 1, 100)).ToJsonString() + "}");

        f.Scene.Host.RunOnGameThread(() => UpgradesController.current.RefreshFromServer());
        f.Scene.Host.Step(0.1f);

        Assert.Equal(2, f.Line(0).rank);
        Assert.Equal(2, AppData.playerUpgrades[1]);
        Assert.Equal(321, AppData.playerCoins);
        Assert.Same(startUp, AppData.upgrades);
    }
}
