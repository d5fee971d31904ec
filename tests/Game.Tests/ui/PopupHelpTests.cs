/*
 * Drives the help popup through AppController's Display methods and taps on the scripted host,
 * then reads the panels, close buttons, prices and web requests that result. Most tests build a
 * SceneFixture, set the static AppData the offer needs, open the popup and step half a second
 * before tapping. Server replies are scripted on the fixture's web before the tap that sends the
 * request. Popups finds the open popups as components, while PanelsShown names the visible panels
 * by their paths.
 */
using System.Text.Json.Nodes;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Ui;

/// <summary>The help popup on the real main screen: hints, intro pages, the two offers, rating, closing.</summary>
public class PopupHelpTests
{
    const string Popup = "main/popupHelp";
    const string Body = Popup + "/popup";
    const string Top = Body + "/topClose", Bottom = Body + "/bottomClose";

    /// <summary>
    /// Keeps the canvas's child order, so the last entry lies on top. Destroyed popups are filtered
    /// out, which lets a test count what is still open or closing.
    /// </summary>
    static List<PopupHelp> Popups() => AppController.current.canvasRoot.Children
        .Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().Where(p => !p.View.IsDestroyed).ToList();

    /// <summary>The hint panels and intro pages on screen, as "hint3" or "intro0 intro1".</summary>
    static string PanelsShown(SceneFixture f) => string.Join(" ",
        Enumerable.Range(0, 13).Select(i => "hint" + i).Concat(Enumerable.Range(0, 3).Select(i => "intro" + i))
            .Where(n => f.Host.IsVisible(Body + "/" + n)));

    /// <summary>Opens a popup and lets its appearing animation finish, so its buttons can be tapped.</summary>
    static SceneFixture Opened(Action<AppController> display)
    {
        var f = new SceneFixture();
        display(AppController.current);
        // Half a second outlasts the 0.4 s in which the popup zooms in.
        f.Host.Step(0.5f);
        return f;
    }

    /// <summary>
    /// Panels run from hint0 to hint12. The numbers 13 and -1 lie just outside: the popup still
    /// opens and obeys the close button arguments, but shows no panel and must not fail on the
    /// index.
    /// </summary>
    [Theory]
    [InlineData(3, true, false, "hint3")]
    [InlineData(9, true, true, "hint9")]
    [InlineData(6, false, false, "hint6")]
    [InlineData(12, true, false, "hint12")]
    [InlineData(13, true, false, "")]
    [InlineData(-1, true, true, "")]
    public void A_hint_shows_its_panel_alone_with_the_close_buttons_asked_for(int hint, bool top, bool bottom, string shown)
    {
        var f = Opened(app => app.DisplayHintPopup(hint, top, bottom));
        Assert.Equal(shown, PanelsShown(f));
        Assert.Equal(top, f.Host.IsVisible(Top));
        Assert.Equal(bottom, f.Host.IsVisible(Bottom));
    }

    [Fact]
    public void The_popup_dims_the_screen_and_zooms_in_with_a_little_overshoot()
    {
        var f = new SceneFixture();
        AppController.current.DisplayHintPopup(0, true, true);
        var p = Assert.Single(Popups());
        // Read before the first step: the popup starts wholly transparent and at scale zero, and
        // is already the last child of the canvas.
        Assert.Equal(0f, p.background.Opacity, 3);
        Assert.Equal(0f, p.popup.LocalScale.X, 3);
        Assert.Same(p.View, AppController.current.canvasRoot.Children[^1]);

        // The peak has to be gathered frame by frame, because the end values alone can't show an
        // overshoot. The body settles at 0.9, so a peak above 0.95 proves that it went past.
        float largest = 0;
        for (int i = 0; i < 24; i++) { f.Host.Step(); largest = MathF.Max(largest, p.popup.LocalScale.X); }   // 0.4 s
        Assert.Equal(0.85f, p.background.Opacity, 3);
        Assert.Equal(0.9f, p.popup.LocalScale.X, 3);
        Assert.Equal(0.9f, p.popup.LocalScale.Y, 3);
        Assert.True(largest > 0.95f, "the body should pass its size before settling, got at most " + largest);
    }

    [Fact]
    public void The_vip_notice_confetti_fall_over_the_popup_not_behind_its_backdrop()
    {
        var f = new SceneFixture();
        f.Host.RunOnGameThread(AppController.current.DisplayVipHintPopup);
        f.Host.Step(0.5f);
        var confetti = ConfettiController.current.View;
        Assert.True(ConfettiController.current.objects.Count > 0);
        // A later sibling is drawn over an earlier one, so the confetti needs the higher index to
        // be seen in front of the dimmed backdrop.
        Assert.True(confetti.SiblingIndex > Assert.Single(Popups()).View.SiblingIndex);
    }

    [Fact]
    public void A_popup_opened_over_another_lies_above_it()
    {
        var f = Opened(app => app.DisplayHintPopup(1, true, true));
        AppController.current.DisplayHintPopup(2, true, true);
        f.Host.Step(0.5f);
        var popups = Popups();
        Assert.Equal(2, popups.Count);
        Assert.Same(popups[1].View, AppController.current.canvasRoot.Children[^1]);
        // HelpGameObjects is indexed by hint number, so entry 2 being active shows that the upper
        // popup is the second one asked for.
        Assert.True(popups[1].HelpGameObjects[2].ActiveSelf);
    }

    [Fact]
    public void The_intro_turns_its_pages_and_offers_the_close_buttons_only_on_the_last()
    {
        var f = Opened(app => app.DisplayIntroPopup(0, 1));
        Assert.Equal("intro0", PanelsShown(f));
        Assert.False(f.Host.IsVisible(Top));
        Assert.False(f.Host.IsVisible(Bottom));

        f.Host.Tap(Body + "/intro0/next");
        Assert.Equal("intro1", PanelsShown(f));
        Assert.True(f.Host.IsVisible(Top));
        Assert.True(f.Host.IsVisible(Bottom));

        // Asking again for the intro that is already on screen must not stack a second popup.
        AppController.current.DisplayIntroPopup(0, 1);
        f.Host.Step();
        Assert.Single(Popups());

        // A range of one page, 2 to 2, opens on its last page, so both close buttons are there
        // from the start without a turn.
        AppController.current.DisplayIntroPopup(2, 2);
        f.Host.Step(0.5f);
        var last = Popups()[^1];
        Assert.Equal(2, last.IntroGameObjects.FindIndex(v => v.ActiveSelf));
        Assert.True(last.topCloseButton.ActiveSelf);
        Assert.True(last.bottomCloseButton.ActiveSelf);
        Assert.DoesNotContain(last.HelpGameObjects, v => v.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(0, 2)]
    public void Turning_intro_pages_stays_within_the_display_and_always_ends_on_a_way_out(int from, int to)
    {
        var f = Opened(app => app.DisplayIntroPopup(from, to));
        var shown = new List<string> { PanelsShown(f) };
        // Five turns are more than the longest row needs (0 to 2 takes two), so the bound merely
        // stops a popup whose next button never goes away.
        for (int turns = 0; turns < 5; turns++)
        {
            // The path follows the popup's current page. A hidden next button marks the last page
            // and ends the loop.
            var next = Body + "/intro" + Popups()[0].introPage + "/next";
            if (!f.Host.IsVisible(next)) break;
            f.Host.Tap(next);
            shown.Add(PanelsShown(f));
        }

        // Each entry lists the panels visible at that moment, so 0 to 2 must give exactly
        // "intro0", "intro1", "intro2". Two pages showing together, a skipped page or one beyond
        // the range would all break the match.
        Assert.Equal(Enumerable.Range(from, to - from + 1).Select(i => "intro" + i).ToList(), shown);
        Assert.True(f.Host.IsVisible(Top) && f.Host.IsVisible(Bottom), "the last page leaves the player no way to close the popup");
    }

    [Fact]
    public void Closing_shrinks_the_popup_and_destroys_it_after_four_tenths_of_a_second()
    {
        var f = Opened(app => app.DisplayHintPopup(4, true, false));
        var p = Assert.Single(Popups());
        f.Host.Tap(Top);
        // At 0.3 s the popup is still shrinking from 0.9 and must exist. The further 0.15 s
        // carries the time past 0.4 s, when it has to be gone.
        f.Host.Step(0.3f);
        Assert.False(p.View.IsDestroyed);
        Assert.InRange(p.popup.LocalScale.X, 0.01f, 0.85f);
        Assert.InRange(p.background.Opacity, 0.5f, 0.84f);   // the backdrop fades far slower, and is cut short
        f.Host.Step(0.15f);
        Assert.True(p.View.IsDestroyed);
        Assert.False(f.Host.Exists(Popup));
    }

    [Fact]
    public void The_upgrade_offers_words_picture_name_level_price_and_button_lie_one_under_the_other()
    {
        var f = new SceneFixture();
        Upgrades(100);
        AppController.current.DisplayUpgradeHintPopup(1, 1, 2);
        f.Host.Step(0.5f);

        // Listed from top to bottom as they should appear. The picture's view name depends on the
        // skill, so it is looked up in SkillPictures.
        var parts = new[] { SkillPictures.For(1), "title", "text", "upgradeName", "levelRequired", "upgradePrice", "buy" }
            .Select(n => (n, r: f.Host.Find(Body + "/hint5/" + n).WorldRect())).ToList();
        // World y grows upwards: Y is a part's lower edge and Top its upper one. Each part must
        // end above where the next begins, give or take half a unit for rounding.
        for (int i = 1; i < parts.Count; i++)
            Assert.True(parts[i - 1].r.Y >= parts[i].r.Top - 0.5f, parts[i - 1].n + " overlaps " + parts[i].n);
    }

    /// <summary>
    /// Replaces the static upgrade and text tables with entries for skills 1 and 3 alone, both at
    /// the same base price. It must run before the offer is opened, which takes its price and name
    /// from them.
    /// </summary>
    static void Upgrades(int basePrice)
    {
        AppData.upgrades = JsonNode.Parse("{\"1\":{\"bprice\":" + basePrice + "},\"3\":{\"bprice\":" + basePrice + "}}");
        AppData.texts = JsonNode.Parse("""{"upgrades":{"1":"knife","3":"whisk"}}""");
    }

    /// <summary>
    /// Prices add up over the missing levels. With a base of 100, going from 2 to 3 costs 250 and
    /// from 1 to 3 costs 400, so the step from 1 to 2 is the other 150. The first level costs the
    /// base price itself, here 80. A player at or above the required rank gets a price of 0, not a
    /// negative one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3, 100, 400)]
    [InlineData(1, 2, 3, 100, 250)]
    [InlineData(3, 0, 1, 80, 80)]
    [InlineData(1, 3, 3, 100, 0)]
    [InlineData(1, 4, 3, 100, 0)]
    public void The_upgrade_offer_costs_every_level_up_to_the_one_required(int skill, int playerRank, int requiredRank, int basePrice, int price)
    {
        var f = new SceneFixture();
        Upgrades(basePrice);
        AppController.current.DisplayUpgradeHintPopup(skill, playerRank, requiredRank);
        f.Host.Step(0.5f);

        var p = Assert.Single(Popups());
        Assert.Equal(price, p.upgradePrice);
        // The label holds the number followed by a sprite tag that draws the coin, so the raw text
        // is compared with the tag in it.
        Assert.Equal(price + " <sprite=\"coin\" name=\"coin\">", f.Host.TextOf(Body + "/hint5/upgradePrice"));
        Assert.Equal("hint5", PanelsShown(f));
        Assert.True(f.Host.IsVisible(Top));
        Assert.False(f.Host.IsVisible(Bottom));
        // The skill's own picture: key 1 is the first of the pictures.
        Assert.Equal(new[] { skill - 1 }, Enumerable.Range(0, p.UpgradesImagesGo.Count).Where(i => p.UpgradesImagesGo[i].ActiveSelf));
        Assert.Equal(skill == 1 ? "knife" : "whisk", p.upgradeName.Entry);
        Assert.EndsWith(" " + requiredRank, p.UpgradedLevelRequiredTxt.View.Get<Yumlira.Engine.Text>()!.Content);
    }

    /// <summary>
    /// The offer costs 400 here (base 100, rank 1 to 3), so the two rows sit on either side of the
    /// limit: exactly enough coins is enough.
    /// </summary>
    [Theory]
    [InlineData(399, false)]
    [InlineData(400, true)]
    public void Buying_the_upgrade_offer_needs_the_coins_and_leaves_the_paying_to_the_server(int coins, bool sent)
    {
        var f = new SceneFixture();
        Upgrades(100);
        AppData.playerCoins = coins;
        AppController.current.DisplayUpgradeHintPopup(1, 1, 3);
        f.Host.Step(0.5f);
        // The server answers "ko" so that nothing from its reply can change the coins; a deduction
        // seen at the end would be the client's own.
        f.Web.On("/upgradeNew", """{"result":"ko"}""");

        f.Host.Tap(Body + "/hint5/buy");
        f.Host.Step(0.5f);

        // SingleOrDefault gives null when nothing was sent and throws when two requests were, so a
        // double send fails here as well.
        var request = f.Web.To("/upgradeNew").SingleOrDefault();
        Assert.Equal(sent, request != null);
        if (sent)
        {
            // Names and order of the fields are both compared. "key" carries the skill and "to"
            // the rank required, not the number of levels bought.
            Assert.Equal(new[] { "deviceId", "key", "to", "vh" }, request!.FieldNames);
            Assert.Equal("1", request.Field("key"));
            Assert.Equal("3", request.Field("to"));
            Assert.Empty(Popups());
            Assert.Null(AppController.current.theErrorMessage);
        }
        else
        {
            Assert.Single(Popups());
            Assert.Equal("notEnoughCoins", AppController.current.theErrorMessage?.localizedMessage.Entry);
        }
        // Holds in both rows: 399 stay 399 when the offer is refused on the spot, and 400 stay 400
        // when the request goes out.
        Assert.Equal(coins, AppData.playerCoins);
    }

    /// <summary>
    /// A null text stands for a hidden count: a quantity of 0 shows no "+0" on the picture, while 1
    /// still shows "+1".
    /// </summary>
    [Theory]
    [InlineData(5, "+5")]
    [InlineData(1, "+1")]
    [InlineData(0, null)]
    public void The_ingredient_offer_shows_the_quantity_on_the_picture_only_when_there_is_one(int nb, string? shown)
    {
        var f = new SceneFixture();
        // Both tables are keyed by the ingredient's id, 4, which is also the first argument of the
        // display call; the name shown comes from the texts.
        AppData.texts = JsonNode.Parse("""{"ingredients":{"4":"Tomato"}}""");
        AppData.cookbook = JsonNode.Parse("""{"ingredients":{"objects":{"4":{"img":"ab12"}}}}""");
        AppController.current.DisplayIngredientMarket(4, nb, 12, "diamond");
        f.Host.Step(0.5f);

        var count = Body + "/hint10/ingredientImage/nb";
        Assert.Equal(shown != null, f.Host.IsVisible(count));
        if (shown != null) Assert.Equal(shown, f.Host.TextOf(count));
        Assert.Equal("Tomato", f.Host.TextOf(Body + "/hint10/ingredientName"));
        Assert.Equal("12 <sprite=\"diamond\" name=\"diamond\">", f.Host.TextOf(Body + "/hint10/ingredientPrice"));
        Assert.Equal("hint10", PanelsShown(f));
        Assert.True(f.Host.IsVisible(Top));
        Assert.False(f.Host.IsVisible(Bottom));
    }

    [Fact]
    public void The_offered_quantity_sits_on_the_picture_clear_of_the_title()
    {
        var f = new SceneFixture();
        AppData.texts = JsonNode.Parse("""{"ingredients":{"4":"Tomato"}}""");
        AppData.cookbook = JsonNode.Parse("""{"ingredients":{"objects":{"4":{"img":"ab12"}}}}""");
        AppController.current.DisplayIngredientMarket(4, 5, 12, "diamond");
        f.Host.Step(0.5f);

        var picture = f.Host.Find(Body + "/hint10/ingredientImage").WorldRect();
        var count = f.Host.Find(Body + "/hint10/ingredientImage/nb").WorldRect();
        // A rectangle equals its intersection with another only if it lies wholly inside it, so
        // this is a containment check.
        Assert.True(count == count.Intersect(picture), count + " outside " + picture);
        Assert.False(count.Overlaps(f.Host.Find(Body + "/hint10/title").WorldRect()));
    }

    [Fact]
    public void Buying_the_offered_ingredient_closes_the_popup_and_asks_the_server_once()
    {
        var f = new SceneFixture();
        AppData.playerCoins = 0;   // the server decides, not the client
        AppController.current.DisplayIngredientMarket(4, 3, 900, "coin");
        f.Host.Step(0.5f);
        f.Web.On("/buyIngredient", """{"result":"ok"}""");

        // A double click: the second lands while the popup closes.
        f.Host.Tap(Body + "/hint10/buy");
        // After 0.1 s the popup is still shrinking and its button still exists, so the second tap
        // has something to land on.
        f.Host.Step(0.1f);
        f.Host.Tap(Body + "/hint10/buy");
        f.Host.Step(0.5f);

        Assert.Empty(Popups());
        // Assert.Single is what proves that the second tap sent nothing. The ingredient's id is
        // the second field of the request.
        Assert.Equal("4", Assert.Single(f.Web.To("/buyIngredient")).Fields[1].Value);
    }

    [Fact]
    public void Rating_opens_the_games_web_page_reports_it_and_keeps_the_popup()
    {
        // A desktop has no store: the game's own page (its short link unless a rating page is set) stands in.
        var f = new SceneFixture();
        ((Dictionary<string, string>)Yumlira.Engine.Services.Configuration)["ShortLink"] = "https://kitchen.example/play";
        f.Web.On("/openedRateApp", """{"result":"ok"}""");
        AppController.current.DisplayHintPopup(8, true, false);
        f.Host.Step(0.5f);

        f.Host.Tap(Body + "/hint8/rate");
        f.Host.Step(0.5f);

        // The device records what it is asked to open, so the page is checked without a browser
        // being started. Unlike buying, rating leaves the popup open.
        Assert.Equal(new[] { "https://kitchen.example/play" }, f.Host.Device.Opened);
        Assert.Single(f.Web.To("/openedRateApp"));
        Assert.Single(Popups());
    }
}
