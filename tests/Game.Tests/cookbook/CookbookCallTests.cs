/*
 * Exercises the calls the cookbook makes to the server and to the social service, and what each
 * reply changes. A test launches a CookbookGame, scripts a reply with Web.On, triggers the action
 * through Run and steps the host so the reply can arrive. It then looks at AppData, the page, the
 * message on screen and the requests recorded by the scripted web. Services.Social is shared by
 * the whole process, so the test that replaces it must put it back.
 */
using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Engine.Testing;

namespace Yumlira.Game.Tests.Cookbook;

/// <summary>The utensil offer and the ingredient lines' calls, and what their replies do.</summary>
public class CookbookCallTests
{
    /// <summary>
    /// Menu 2 is the last one reached and is still locked, which brings up the offer for its
    /// utensil, number 7 at 1500 coins. Only the purse varies between tests.
    /// </summary>
    static CookbookGame WaitingForUtensil(int coins) => new CookbookGame(s =>
    {
        s["player"]!["lastmenu"] = 2;
        s["player"]!["lockednextmenu"] = 1;
        s["player"]!["coins"] = coins;
    }).Launch();

    /// <summary>
    /// The two rows sit on either side of the price of 1500: the exact amount is enough, one coin
    /// less sends no request and shows the message.
    /// </summary>
    [Theory]
    [InlineData(1499, false)]
    [InlineData(1500, true)]
    public void The_utensil_is_only_asked_for_with_the_coins_for_it(int coins, bool sent)
    {
        var g = WaitingForUtensil(coins);
        g.Run(g.Page.utensilMenuPanel.BuyUtensil);
        Assert.Equal(sent, g.Web.To("/buyUtensil").Any());
        Assert.Equal(sent ? null : "notEnoughCoins", g.Message);
        if (sent) Assert.Equal("7", g.Web.To("/buyUtensil").Single().Field("utensilId"));
    }

    [Fact]
    public void A_bought_utensil_opens_the_menu_with_the_balance_after_the_purchase()
    {
        var g = WaitingForUtensil(2000);
        // The reply carries the balance after paying, 2000 - 1500 = 500, and clears the lock on
        // menu 2.
        g.Web.On("/buyUtensil", """{"result":"ok","player":{"coins":500,"lastmenu":2,"lastviewablemenu":3,"lockednextmenu":0},"utensil":{"id":7,"name":"Whisk","img":"u7"}}""");
        g.Run(g.Page.utensilMenuPanel.BuyUtensil);
        g.Host.Step(0.1f);

        Assert.Equal(500, AppData.playerCoins);
        Assert.False(g.Visible(g.Page.utensilMenuPanel.View));
        // Menu 2 holds recipe 4 alone, so its card comes first.
        Assert.True(g.Page.recipes[0].View.ActiveSelf);
        Assert.Equal("Croissant", g.Card(0).recipeNameText.Content);
        Assert.False(AppController.current.loadSpinner.ActiveSelf);
    }

    [Fact]
    public void A_refused_utensil_changes_nothing()
    {
        var g = WaitingForUtensil(2000);
        // The refusal carries a balance of 3, unlike the 2000 held, so a client that read the
        // player out of a failed reply would be caught.
        g.Web.On("/buyUtensil", """{"result":"error","error":"notEnough","player":{"coins":3}}""");
        g.Run(g.Page.utensilMenuPanel.BuyUtensil);
        g.Host.Step(0.1f);
        Assert.Equal(2000, AppData.playerCoins);
        Assert.True(g.Visible(g.Page.utensilMenuPanel.View));
        Assert.False(AppController.current.loadSpinner.ActiveSelf);
    }

    [Fact]
    public void An_unknown_utensil_leaves_the_offer_as_it_was()
    {
        var g = WaitingForUtensil(0);
        var offer = g.Page.utensilMenuPanel;
        // The start-up data lists utensil 7 only, so 42 finds nothing and the earlier id, name and
        // price must all survive.
        g.Run(() => offer.SetPanel(42));
        Assert.Equal((7, "Whisk", 1500), (offer.utensilId, offer.utensilNameStr, offer.utensilPriceInt));
    }

    /// <summary>
    /// The price type matters only when the error is notEnough, and without one the message falls
    /// back to coins. Another error, or a reply that cannot be parsed, shows no message but still
    /// has to take the spinner down.
    /// </summary>
    [Theory]
    [InlineData("""{"result":"error","error":"notEnough","price_type":"diamond"}""", "notEnoughDiamonds")]
    [InlineData("""{"result":"error","error":"notEnough","price_type":"coin"}""", "notEnoughCoins")]
    [InlineData("""{"result":"error","error":"notEnough"}""", "notEnoughCoins")]
    [InlineData("""{"result":"error","error":"closed","price_type":"diamond"}""", null)]
    [InlineData("""not json""", null)]
    public void A_refused_ingredient_purchase_only_reports_a_lack_of_money(string reply, string? message)
    {
        var g = new CookbookGame().Launch();
        g.Web.On("/buyIngredient", reply);
        g.Run(() => RemoteProvider.current.BuyIngredient(10));
        g.Host.Step(0.1f);
        Assert.Equal(message, g.Message);
        Assert.Equal(3, g.Held(10));
        Assert.False(AppController.current.loadSpinner.ActiveSelf);
    }

    [Fact]
    public void A_bought_ingredient_updates_the_balance()
    {
        var g = new CookbookGame().Launch();
        g.Web.On("/buyIngredient", """{"result":"ok","player":{"coins":2,"diamonds":4},"ingredients":[{"id":10,"nb":3}]}""");
        g.Run(() => RemoteProvider.current.BuyIngredient(10));
        g.Host.Step(0.1f);
        Assert.Equal((2, 4), (AppData.playerCoins, AppData.playerDiamonds));
        Assert.Null(g.Message);
    }

    [Fact]
    public void An_ingredient_line_asks_the_market_for_its_ingredient()
    {
        var g = new CookbookGame().Launch();
        // The second line of recipe 1 is butter, ingredient 11.
        g.Run(g.Card(0).ingredientsPanel.ingredients[1].OpenMarket);
        Assert.Equal("11", g.Web.To("/ingredientMarket").Single().Field("ingredient"));
    }

    [Fact]
    public void A_missing_ingredient_asks_friends_through_a_signed_link_and_reports_it_whatever_the_dialog_says()
    {
        // With no eggs held against the 3 needed, the first line has something to ask for.
        var g = new CookbookGame(s => s["collection"]!["ingredients"]!["objects"]!["10"]!["nb"] = 0).Launch();
        var social = new ScriptedSocial();
        var before = Services.Social;
        Services.Social = social;
        // The restore sits in a finally block because a failed assertion would otherwise leave the
        // scripted service in place for the tests that follow.
        try { AskFriends(g, social); }
        finally { Services.Social = before; }
    }

    [Fact]
    public void A_missing_ingredients_ask_friends_button_comes_with_the_linked_account_on_the_next_rebuild()
    {
        var g = new CookbookGame(s => s["collection"]!["ingredients"]!["objects"]!["10"]!["nb"] = 0).Launch();
        var eggs = g.Card(0).ingredientsPanel.ingredients[0];
        // Eggs are short here, yet the button stays hidden until an account is linked.
        Assert.False(eggs.helpButton.ActiveSelf);

        // Linking an account reloads the page with the same counts: the button must still appear.
        g.Run(() => { AppData.playerFbId = "fb-9"; g.Page.BuildCookbook(); });
        Assert.True(eggs.helpButton.ActiveSelf);
    }

    /// <summary>
    /// Goes through the conditions in turn: no account, nothing missing, then a real request. All
    /// three use the same social object, so the Single further down also proves that the first two
    /// presses shared nothing.
    /// </summary>
    static void AskFriends(CookbookGame g, ScriptedSocial social)
    {
        var eggs = g.Card(0).ingredientsPanel.ingredients[0];
        var butter = g.Card(0).ingredientsPanel.ingredients[1];

        g.Run(eggs.FbPublishHelp);                          // no linked account: nothing at all
        Assert.Empty(social.SharedLinks);

        g.Run(() => AppData.playerFbId = "fb-9");
        g.Run(butter.FbPublishHelp);                        // held 5 of 1: nothing to ask for
        Assert.Empty(social.SharedLinks);

        g.Run(eggs.FbPublishHelp);
        var link = social.SharedLinks.Single();
        // The timestamp changes from run to run, so it is cut out of the link, after the four
        // characters of its marker, and used again to work out the expected hash.
        var ts = link[(link.IndexOf("&ts=") + 4)..link.IndexOf("&vh=")];
        Assert.StartsWith(RemoteProvider.current.fbAppUrl + "qfz2/helpIngredient/?target=fb-9&ingredient=10&ts=", link);
        // The hash covers the account, the ingredient, the timestamp and the phrase, joined in
        // that order without separators.
        Assert.EndsWith("&vh=" + AppTools.Md5("fb-9" + "10" + ts + "Test#Links!Pass.Phrase;31chars!"), link);
        Assert.True(AppController.current.loadSpinner.ActiveSelf);
        // Until the dialog is answered the spinner stays up and nothing is reported.
        Assert.Empty(g.Web.To("/fbPublishedLink"));

        g.Run(() => social.AnswerShare(true));
        Assert.False(AppController.current.loadSpinner.ActiveSelf);
        var report = g.Web.To("/fbPublishedLink").Single();
        // The ingredient is looked up by value, leaving out deviceId so that a matching device id
        // cannot stand in for it. First throws when no field matches.
        Assert.Equal("10", report.Fields.First(f => f.Key != "deviceId" && f.Value == "10").Value);
        Assert.Contains(report.Fields, f => f.Value == "ingredient");
    }

    [Fact]
    public void The_free_standing_panel_puts_six_lines_to_a_row_and_opens_to_fit_them()
    {
        var g = new CookbookGame(s =>
        {
            var seven = new JsonArray();
            // Seven lines are one more than a row holds, so the last one has to start a second
            // row.
            for (int i = 0; i < 7; i++) seven.Add(new JsonObject { ["id"] = 10, ["nb"] = 1 });
            s["collection"]!["recipes"]!["objects"]!["1"]!["ingredients"] = seven;
        }).Launch();
        var holder = new View("panel");
        IngredientsPanel panel = null!;
        g.Run(() =>
        {
            g.Host.Find("main").Add(holder);
            var container = new View("lines");
            holder.Add(container);
            panel = holder.Add(new IngredientsPanel { ingredientTemplate = IngredientLineTemplate.Create(), ingredientsContainer = container });
            // Called last, when the holder is in the view tree and the panel has its template and
            // container.
            panel.SetRecipeId(1);
        });
        g.Host.Step(0.5f);

        var seventh = panel.ingredients[6].View.LocalPosition;
        // One row further down gives y = 120 - 20 - 250 = -150. The holder's height allows for two
        // such rows: 40 + 500 + 60 = 600.
        Assert.Equal((-640f, 120f - 20f - 250f), (seventh.X, seventh.Y));
        Assert.Equal(2 * 20 + 2 * 250 + 60, holder.LayoutHeight, 1);
        Assert.Same(panel.ingredients, g.Page.displayedIngredients);
        Assert.False(panel.tweening);

        g.Run(() => g.Card(0).OpenedIngredients());
        // Closing the panel destroys the view that holds it, and the card opened just before gets
        // its bottom arrow back.
        g.Run(panel.Close);
        g.Host.Step(0.3f);
        Assert.True(holder.IsDestroyed);
        Assert.True(g.Card(0).bottomArrow.ActiveSelf);
    }
}
