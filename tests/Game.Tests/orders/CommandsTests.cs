/*
 * Plays the orders page end to end: orders are given as JSON, drawn by CommandsController, served
 * by tapping a card, and replaced by the server's reply. Several tests also run the countdown to
 * the next customer by stepping the host's time, where a wait of N seconds ends at N + 2. The page
 * reads its list from AppData.commands, so a test that changes the list must call DisplayCommands
 * afterwards. CommandsController.current follows the latest Kitchen, which matters where one test
 * launches two.
 */
using Yumlira.Engine;
using static Yumlira.Game.Tests.Orders.Kitchen;

namespace Yumlira.Game.Tests.Orders;

/// <summary>The orders page: its cards, serving, the next customer's countdown and the orders badge.</summary>
public class CommandsTests
{
    [Fact]
    public void An_order_card_shows_the_customer_the_dish_the_count_the_menu_and_the_price()
    {
        var k = new Kitchen(List(Order(17, 7, 2, price: 120, avatar: 3)));
        var card = Assert.Single(k.Orders);
        Assert.Equal("Tomato soup", card.recipeNameText.Content);
        Assert.Equal("x 2", card.nbRecipesText.Content);
        Assert.Equal("Menu 1", card.menuText.Content);
        Assert.Equal("120 <sprite=\"coin\" name=\"coin\">", card.priceText.Content);
        // Picture names start at one while the avatar number starts at zero, so avatar 3 uses
        // avatar_4.
        Assert.Same(Game.Ui.Pic("avatar_4"), card.avatarImage.Sprite);
        Assert.Equal("coins", card.priceValue);
        Assert.True(k.Host.IsVisible(card.View.Path));
        Assert.False(k.Host.IsVisible(CommandsController.current.emptyView.Path));
        Assert.True(k.Host.IsVisible(Watermark));
    }

    const string Watermark = "main/pages/commands/body/watermark";

    [Theory]
    // dishes held (the recipe counts one) and dishes ordered → served?
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, false)]
    public void An_order_is_served_only_when_more_than_its_count_is_held(int held, int ordered, bool served)
    {
        var k = new Kitchen(List(Order(17, 7, ordered, price: 40)), soupNb: held);
        var card = Assert.Single(k.Orders);
        var tint = card.sellButton.Get<Image>()!.Color;
        // The button's green is multiplied by white, which leaves it as it is, when the order can
        // be served, and by 128 in all four channels otherwise, which darkens it and makes it half
        // transparent.
        Assert.Equal(Theme.Green.Multiply(served ? new Rgba(255, 255, 255, 255) : new Rgba(128, 128, 128, 128)), tint);
        // With the reply held back, the dish count and the flying coins below can only be the
        // client's own immediate update.
        k.Web.Hold = true;
        k.ShowTab("commands");

        k.Host.Tap(card.sellButton.Path);

        Assert.Equal(served ? 1 : 0, k.Web.To("/sellRecipe").Count());
        Assert.Equal(!served, k.HintShown(1));
        // Dishes come off at the tap: 3 held and 2 ordered leaves 1. A refused order takes none
        // and shows hint 1 instead.
        Assert.Equal(served ? held - ordered : held, k.Dishes(7));
        Assert.Equal(served ? 40 : 0, k.Flying("coin"));
        if (served) Assert.Equal(new[] { "deviceId", "commandId", "vh" }, k.Web.To("/sellRecipe").Single().FieldNames);
        if (served) Assert.Equal("17", k.Web.To("/sellRecipe").Single().Field("commandId"));
    }

    [Fact]
    public void Serving_counts_towards_the_selling_challenges_and_the_reply_brings_the_new_list_and_coins()
    {
        // The four goals tell apart how a sale of two dishes of recipe 7 is counted: the untyped
        // selling goal and the one for target 7 should move by 2, the one for target 8 and the
        // cooking goal should not move.
        var k = new Kitchen(List(Order(17, 7, 2, price: 40), Order(18, 8, 1)),
                            List(Goal(1, "sxd", 10, 0), Goal(2, "sxdi", 10, 0, target: 7), Goal(3, "sxdi", 10, 0, target: 8), Goal(4, "cxd", 10, 0)));
        k.Web.On("/sellRecipe", "{\"result\":\"ok\",\"player\":{\"coins\":140,\"lastmenu\":2},\"commands\":" + List(Order(18, 8, 1), Order(19, 7, 1)) + "}");
        k.Web.Hold = true;
        k.ShowTab("commands");

        k.Host.Tap(k.Orders[0].sellButton.Path);

        // Checked before the reply is released, so the progress comes from the client's count of
        // dishes sold rather than from the server.
        Assert.Equal(new[] { "2 / 10", "2 / 10", "0 / 10", "0 / 10" }, k.Challenges.Select(c => c.progression.Content));
        // Releasing only makes the reply available; the step after it gives the game time to apply
        // it.
        k.Web.ReleaseAll();
        k.Host.Step(0.1f);
        Assert.Equal(new[] { 18, 19 }, k.Orders.Select(o => o.commandId));
        Assert.Equal("140", k.Host.TextOf("main/hub/coins/value"));
        Assert.Equal(1, k.Dishes(7));   // the dishes taken off stay off: the reply carries no cookbook
    }

    [Fact]
    public void Five_orders_all_show_on_the_page_without_scrolling()
    {
        var k = new Kitchen(List(Order(1, 7, 1), Order(2, 8, 1), Order(3, 7, 2), Order(4, 8, 2), Order(5, 7, 3)), lastMenu: 5);
        k.ShowTab("commands");
        // Rectangles are read right after this, so pending layout has to be worked out first.
        k.Host.FlushLayout();
        var list = CommandsController.current.commandContainer.Parent!.WorldRect();
        Assert.Equal(5, k.Orders.Count);
        Assert.All(k.Orders, o =>
        {
            var r = o.View.WorldRect();
            // Both the top and the bottom edge of each card must lie within the list, with half a
            // unit allowed for rounding.
            Assert.InRange(r.Y, list.Y - 0.5f, list.Y + list.Height);
            Assert.InRange(r.Y + r.Height, list.Y, list.Y + list.Height + 0.5f);
        });
    }

    [Fact]
    public void A_countdown_entry_starts_a_countdown_only_with_room_before_it_in_the_list()
    {
        // The entry comes after three orders, which already fill the list at lastMenu 2, so no
        // countdown starts. Below, the same entry stands first, before any order has been counted,
        // and does start one.
        var after = new Kitchen(List(Order(1, 7, 1), Order(2, 7, 1), Order(3, 8, 1), NextOrderIn(60)), lastMenu: 2);
        Assert.Equal(3, after.Orders.Count);
        Assert.Equal(default, CommandsController.current.nextCommandDateTime);
        // Steps past the 62 seconds a countdown would have taken, to prove that none was running
        // unseen.
        after.Host.Step(70);
        Assert.Empty(after.Web.To("/commandsReload"));

        // The clock is read before the launch and again in the assertion, so the due time is
        // bracketed however long the launch takes. The 62 is the 60 seconds sent plus 2.
        var before = DateTime.Now;
        var first = new Kitchen(List(NextOrderIn(60), Order(1, 7, 1), Order(2, 7, 1), Order(3, 8, 1)), lastMenu: 2);
        var at = CommandsController.current.nextCommandDateTime;
        Assert.InRange(at, before.AddSeconds(62), DateTime.Now.AddSeconds(62));
    }

    [Fact]
    public void A_countdown_that_ends_with_room_reloads_the_orders_once()
    {
        var k = new Kitchen(List(Order(1, 7, 1), NextOrderIn(60)), lastMenu: 3);
        // The new list holds no countdown entry, so nothing should start again after this reload.
        k.Web.On("/commandsReload", "{\"result\":\"ok\",\"player\":{\"lastmenu\":3},\"commands\":" + List(Order(1, 7, 1), Order(2, 8, 1)) + "}");

        // Brackets the due time of 62 seconds: 61.5 is just short of it, and another 0.6 makes
        // 62.1, just past it.
        k.Host.Step(61.5f);
        Assert.Empty(k.Web.To("/commandsReload"));
        k.Host.Step(0.6f);
        Assert.Single(k.Web.To("/commandsReload"));
        Assert.Equal(new[] { "deviceId", "vh" }, k.Web.To("/commandsReload").Single().FieldNames);
        // A long wait shows that the finished countdown does not fire a second time.
        k.Host.Step(300);
        Assert.Single(k.Web.To("/commandsReload"));
        Assert.Equal(new[] { 1, 2 }, k.Orders.Select(o => o.commandId));
        Assert.Equal(default, CommandsController.current.nextCommandDateTime);
    }

    [Fact]
    public void A_new_countdown_replaces_the_running_one_and_a_full_list_lets_a_running_one_end_quietly()
    {
        var k = new Kitchen(List(NextOrderIn(100)), lastMenu: 1);
        k.Host.Step(50);
        // Parsing again makes a new list with equal content, which counts as a fresh arrival and
        // restarts the countdown.
        AppData.commands = System.Text.Json.Nodes.JsonNode.Parse(List(NextOrderIn(100)));
        CommandsController.current.DisplayCommands();   // restarts: 102 s from now
        // By now 110 seconds have been stepped, past the first countdown's 102, but only 60 of the
        // new one's. A reload here would mean the first was still running.
        k.Host.Step(60);
        Assert.Empty(k.Web.To("/commandsReload"));

        // A redraw that starts none leaves the running countdown, which then finds the list full.
        AppData.commands = System.Text.Json.Nodes.JsonNode.Parse(List(Order(1, 7, 1)));
        CommandsController.current.DisplayCommands();
        // The restarted countdown had 42 seconds left, so these 60 carry it past its end while the
        // single order fills the list at lastMenu 1.
        k.Host.Step(60);
        Assert.Empty(k.Web.To("/commandsReload"));
    }

    [Fact]
    public void Redrawing_the_same_list_keeps_counting_from_when_it_arrived()
    {
        // The wait is 102 seconds in total. Unlike the restart test, AppData.commands is left
        // untouched here, so the redraw works from the very same list.
        var k = new Kitchen(List(NextOrderIn(100)), lastMenu: 1);
        k.Web.On("/commandsReload", "{\"result\":\"ok\",\"player\":{\"lastmenu\":1},\"commands\":" + List(Order(1, 7, 1)) + "}");
        k.ShowTab("commands");
        k.Host.Step(49.5f);

        // A dish done or a recipe won redraws the orders from the list already held.
        k.Host.RunOnGameThread(CommandsController.current.DisplayCommands);
        k.Host.Step(1);
        // About 50 seconds had been stepped when the redraw came, leaving 52 of the 102. A
        // countdown restarted by the redraw would be due 102 seconds away and fall outside this
        // range.
        Assert.InRange(CommandsController.current.nextCommandDateTime, DateTime.Now.AddSeconds(51), DateTime.Now.AddSeconds(53));
        Assert.StartsWith("Next customer in 5", CommandsController.current.nextCommandCountdown.label!.Content);

        // Brings the total to about 103 seconds, just past the due time; a countdown restarted by
        // the redraw would still have some 49 to go.
        k.Host.Step(52);
        Assert.Single(k.Web.To("/commandsReload"));
    }

    [Fact]
    public void An_empty_list_clears_every_card_and_shows_the_empty_word()
    {
        var k = new Kitchen(List(Order(1, 7, 1), Order(2, 8, 1)));
        k.Web.On("/commandsReload", "{\"result\":\"ok\",\"player\":{},\"commands\":[]}");
        // Asks for the reload directly, without waiting for a countdown, since only the handling
        // of the empty reply matters here.
        RemoteProvider.current.CommandsReloadCall();
        k.Host.Step(0.1f);
        Assert.Empty(k.Orders);
        Assert.True(k.Host.IsVisible(CommandsController.current.emptyView.Path));
        Assert.False(k.Host.IsVisible(Watermark), "the page's faded bell lies under the empty word's chef");
        Assert.Equal(default, CommandsController.current.nextCommandDateTime);
        // Looks at the container itself as well as at the controller's list, so a card dropped
        // from the list but left on the page is caught. Destroyed children may still be listed and
        // are skipped.
        Assert.DoesNotContain(CommandsController.current.commandContainer.Children, c => !c.IsDestroyed && c.Get<Command>() != null);
    }

    [Fact]
    public void Each_order_raises_the_orders_badge_once_and_not_while_the_orders_are_on_screen()
    {
        var k = new Kitchen(List(Order(1, 7, 1), Order(2, 8, 1)));
        var badge = k.Scene.Badge(AppData.COMMANDS);
        Assert.Equal(2, badge.nb);

        // The same ids again must not count as new orders.
        CommandsController.current.DisplayCommands();
        Assert.Equal(2, badge.nb);

        k.ShowTab("commands");
        Assert.Equal(0, badge.nb);
        // Order 3 is new but arrives while the page is open, so it counts as seen at once.
        AppData.commands = System.Text.Json.Nodes.JsonNode.Parse(List(Order(1, 7, 1), Order(3, 7, 1)));
        CommandsController.current.DisplayCommands();
        Assert.Equal(0, badge.nb);

        k.ShowTab("cookbook");
        // Order 3 was seen on the open page, so only order 4 is new and the badge ends at 1, not
        // 2.
        AppData.commands = System.Text.Json.Nodes.JsonNode.Parse(List(Order(3, 7, 1), Order(4, 7, 1)));
        CommandsController.current.DisplayCommands();
        Assert.Equal(1, badge.nb);
    }

    [Fact]
    public void Tapping_the_dish_opens_its_menu_in_the_cookbook()
    {
        var k = new Kitchen(List(Order(1, 8, 1)));
        k.ShowTab("commands");
        // Set to the other menu first, so the 2 below can only come from the tap: the order is for
        // recipe 8, which belongs to menu 2.
        AppData.currentMenu = 1;
        k.Host.Tap(k.Orders[0].View.Find("recipe")!.Path);
        Assert.Equal(2, AppData.currentMenu);
        Assert.Equal(AppData.COOKBOOK, AppData.currentTab);
    }

    /// <summary>
    /// The rows cover a recipe and avatar outside the known ones, wrong types mixed with entries
    /// that are no objects, and a value that is no list at all.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":1,\"recipe\":99,\"nb\":1,\"price\":5,\"avatar\":42}]")]
    [InlineData("[{\"id\":\"x\",\"recipe\":null,\"avatar\":-1}, 5, \"text\", null]")]
    [InlineData("{\"not\":\"a list\"}")]
    public void Odd_orders_from_the_server_draw_without_failing_and_cannot_be_served(string commands)
    {
        var k = new Kitchen(commands);
        Assert.False(k.Host.IsVisible("main/connectionLost"));
        k.ShowTab("commands");
        // The loop checks whichever cards were drawn and may run zero times, so the request check
        // stands after it and holds for every row.
        foreach (var card in k.Orders)
        {
            Assert.Null(card.avatarImage.Sprite);
            k.Host.Tap(card.sellButton.Path);
        }
        Assert.Empty(k.Web.To("/sellRecipe"));
    }
}
