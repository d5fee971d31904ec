/*
 * Plays fifteen minutes of game time in turns of about a second, with the server's fake clock kept
 * level with the game's. Each turn lets the game settle, asks GreedyPlayer for one move, books the
 * second as busy or idle, and steps the game on. GreedyPlayer tries its moves in a fixed order on
 * the game's thread, and the first one that returns a text ends the turn. Both classes read the
 * process-wide AppData and controllers, and several moves depend on which cookbook page is
 * showing, which Show changes.
 */
using Microsoft.Extensions.Time.Testing;
using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>
/// A new player who always does the first thing there is to do, for the first fifteen minutes on
/// the server's clock: serve what can be served, complete the menu and buy its utensil, cook what
/// can be cooked, buy the missing recipe card, buy the cheapest skill a recipe waits for, spin while
/// energy lasts. The reference content must keep such a player busy and bring them to menu 2 with
/// something to cook there. The timeline and the economy's coin totals go to the test output.
/// </summary>
public class GreedyNewPlayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Minutes are game time, so the loop ends at second 900; LongestIdle is in seconds.
    /// </summary>
    const int Minutes = 15, LongestIdle = 60;

    [Fact]
    public async Task A_greedy_new_player_is_never_idle_a_minute_and_reaches_menu_two_with_a_recipe_to_cook()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var game = await LiveGame.StartAsync(serverTime: clock);
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => AppData.texts != null && !game.Shows("main/fade")), "the game did not load");

        var player = new GreedyPlayer(game);
        // idle is the length of the current spell without a move and idleSince the second it
        // began; reachedMenu2At stays -1 until menu 2 is open.
        int idle = 0, longestIdle = 0, idleSince = 0, reachedMenu2At = -1, second = 0;
        double start = game.Host.Clock.Time, synced = start;
        // The server's clock follows the game's, frame for frame: a dish is done on both at once.
        void Sync()
        {
            // Advances by what the game's clock really moved since the last call, so it has to
            // follow whatever may move that clock, Settle as well as Step.
            clock.Advance(TimeSpan.FromSeconds(game.Host.Clock.Time - synced));
            synced = game.Host.Clock.Time;
        }
        // The second is read from the game's clock and not counted in turns, so game time that
        // passes while settling counts too.
        while ((second = (int)(game.Host.Clock.Time - start)) < Minutes * 60)
        {
            game.Settle();
            Sync();
            var done = player.Act();
            string at = $"{second / 60:00}:{second % 60:00}";
            if (done != null) output.WriteLine(at + "  " + done);
            if (done != null || MachineSlotController.current.isPlaying)
            {
                // Spells of ten seconds or less are left out of the timeline but still count
                // towards the longest.
                if (idle > 10) output.WriteLine($"{idleSince / 60:00}:{idleSince % 60:00}  ({idle} s with nothing to do)");
                idle = 0;
            }
            else if (idle == 0) { idle = 1; idleSince = second; output.WriteLine(at + "  [" + player.State() + "]"); }
            else idle = second - idleSince + 1;
            // A spell includes its first and its current second: begun at 100 and still going at
            // 130, it is 130 - 100 + 1 = 31 seconds.
            longestIdle = Math.Max(longestIdle, idle);
            // Only the first time is kept, and the menu has to be unlocked as well as reached.
            if (reachedMenu2At < 0 && AppData.playerLastMenu >= 2 && AppData.lockedNextMenu == 0) reachedMenu2At = second;
            game.Host.Step(1);
            Sync();
        }
        game.Settle();

        var (minted, spent) = await game.CoinTotals();
        output.WriteLine($"after {Minutes} min: menu {AppData.playerLastMenu}, coins {AppData.playerCoins}, diamonds {AppData.playerDiamonds}, energy {AppData.playerEnergy}, longest idle {longestIdle} s");
        // Spent totals come as negative numbers, hence the minus sign.
        output.WriteLine("coins minted: " + string.Join(", ", minted.Select(m => m.reason + " " + m.total)) + "; spent: " + string.Join(", ", spent.Select(s => s.reason + " " + -s.total)));

        Assert.True(longestIdle <= LongestIdle, $"the player waited {longestIdle} s with nothing to do");
        Assert.True(reachedMenu2At >= 0, "the player never opened menu 2");
        // A dish cooked there earlier is enough; only without one is the page turned to menu 2 to
        // look.
        Assert.True(player.CookedInMenu2 > 0 || player.CanCookInMenu2(), "menu 2 has nothing to cook");
    }
}

/// <summary>The greedy player's one move a second, through the game's own controls.</summary>
sealed class GreedyPlayer(LiveGame game)
{
    /// <summary>
    /// Counts cookings launched from menu 2 or any later menu.
    /// </summary>
    public int CookedInMenu2 { get; private set; }

    /// <summary>What the player has, for the timeline when nothing is to be done.</summary>
    public string State()
    {
        string text = "";
        game.Host.RunOnGameThread(() =>
        {
            // Turns the cookbook to the newest menu and leaves it there, so asking for the state
            // changes the page showing.
            Show(LastMenu);
            var cards = CookbookController.current.recipes.Where(r => r.View.ActiveSelf && r.id > 0)
                .Select(r => Name(r.id) + (r.IsCookable() ? "" : " lacks ingredients") + (Recipe.SkillLevel(r.skill_id) >= r.rank ? "" : " needs skill") + " dishes " + (Held("recipes", r.id) - 1));
            text = $"coins {AppData.playerCoins}, diamonds {AppData.playerDiamonds}, energy {AppData.playerEnergy}, cooking {AppData.cookingObjects.Count}/{AppData.playerCookingslots}, " +
                   $"orders {string.Join(" ", CommandsController.current.currentCommands.Select(o => o.recipeNb + "x" + Name(o.recipeId)))}, sales {AppData.playerSales}; " + string.Join("; ", cards);
        });
        return text;
    }

    /// <summary>Does the first useful thing, and says what it was; null when there was nothing to do.</summary>
    public string? Act()
    {
        string? done = null;
        // The ?? chain stops at the first move that gives a text. ClosePopups comes first so that
        // open popups are dealt with each turn, and it ends the turn only when it buys from the
        // market. Restock comes last, when nothing else could be done.
        game.Host.RunOnGameThread(() => done = ClosePopups() ?? Serve() ?? CompleteMenu() ?? BuyUtensil() ?? Cook() ?? BuyRecipeCard() ?? Upgrade() ?? Spin() ?? Restock());
        return done;
    }

    static string? ClosePopups()
    {
        var root = AppController.current.canvasRoot;
        var earning = MachineSlotController.current.slotMachineEarning;
        // The earning panel is touched only after its opening has completed; until then it stays
        // up, and Spin waits for it.
        if (earning.View.ActiveSelf && earning.openCompleted) earning.OnTouch();
        // The loop runs over a copy because closing a popup can change the children, and a view in
        // the copy may be destroyed by the time its turn comes.
        foreach (var v in root.Children.ToArray())
        {
            if (v.IsDestroyed || !v.ActiveSelf) continue;
            if (v.Get<PopupHelp>() is { } help)
            {
                // The market's offer for what an order needs is taken; every other popup is closed.
                if (help.HelpGameObjects[10].ActiveSelf && AppData.playerCoins >= help.ingredientPrice && AppController.current.loadSpinner.ActiveSelf == false)
                {
                    help.buyIngredient();
                    return $"buys {help.ingredientNb} x {Reply.Text(Reply.Path(AppData.texts, "ingredients", help.ingredientId.ToString()))} at the market for {help.ingredientPrice} coins";
                }
                // Turns one page per move; the popup closes once introPage has reached introTo, so
                // a longer one takes several turns.
                help.IntroNext();
                if (help.introPage >= help.introTo) help.ClosePopup();
            }
            else if (v.Get<BasicPopup>() is { } list) list.ClosePopup();
        }
        return null;   // closing a popup is not something to do
    }

    static int Held(string catalogue, int id) => Reply.Int(Reply.Path(AppData.cookbook, catalogue, "objects", id.ToString(), "nb"));

    static string? Serve()
    {
        // The comparison is strict because one of the recipe's count is not a dish to serve: an
        // order for 2 needs a count of 3. Returning straight after the sale also means the list is
        // not walked on after SellAction may have changed it.
        foreach (var order in CommandsController.current.currentCommands)
            if (Held("recipes", order.recipeId) > order.recipeNb)
            {
                order.SellAction();
                return $"serves {order.recipeNb} x {Name(order.recipeId)} for {order.price} coins";
            }
        return null;
    }

    static string? CompleteMenu()
    {
        var c = CookbookController.current;
        if (c.completedMenuPanel == null || !c.completedMenuPanel.ActiveInHierarchy) return null;
        c.CompleteMenuAction();
        return "completes menu " + AppData.playerLastMenu;
    }

    static string? BuyUtensil()
    {
        var offer = CookbookController.current.utensilMenuPanel;
        if (offer == null || !offer.View.ActiveInHierarchy || AppData.playerCoins < offer.utensilPriceInt) return null;
        offer.BuyUtensil();
        return $"buys the {offer.utensilNameStr} for {offer.utensilPriceInt} coins";
    }

    string? Cook()
    {
        // Without a free slot the page is left as it is; otherwise the search may turn it as far
        // back as menu 1.
        if (AppData.playerCookingslots - AppData.cookingObjects.Count < 1) return null;
        var waiting = CommandsController.current.currentCommands.Select(o => o.recipeId).ToHashSet();
        // The newest menu first, and on each page a dish a customer waits for first.
        for (int menu = LastMenu; menu >= 1; menu--)
        {
            Show(menu);
            // The cards are read after Show, since they stand for the page showing. True sorts
            // before false in descending order and the sort is stable, so dishes on order come
            // first and the rest keep their page order.
            var card = CookbookController.current.recipes
                .Where(r => r.View.ActiveSelf && r.id > 0 && r.IsCookable() && Recipe.SkillLevel(r.skill_id) >= r.rank)
                .OrderByDescending(r => waiting.Contains(r.id)).FirstOrDefault();
            if (card == null) continue;
            card.LaunchCooking();
            if (menu >= 2) CookedInMenu2++;
            return "cooks " + Name(card.id);
        }
        return null;
    }

    /// <summary>
    /// The lower of the two limits: with menu 3 reached but only 2 viewable, it is 2.
    /// </summary>
    static int LastMenu => Math.Min(AppData.playerLastMenu, AppData.playerLastViewableMenu);

    static void Show(int menu)
    {
        if (AppData.currentMenu == menu) return;
        // The menu has to be set before the rebuild; when it is already showing, the cards are
        // left alone.
        AppData.currentMenu = menu;
        CookbookController.current.BuildCookbook();
    }

    public bool CanCookInMenu2()
    {
        bool can = false;
        game.Host.RunOnGameThread(() =>
        {
            Show(2);
            // Asks for ingredients only, so a recipe whose skill level is still too low counts
            // here, though Cook would pass it over.
            can = LastMenu >= 2 && CookbookController.current.recipes.Any(r => r.View.ActiveSelf && r.id > 0 && r.IsCookable());
        });
        return can;
    }

    static string? BuyRecipeCard()
    {
        var card = Shop2Controller.current.shopItems.FirstOrDefault(i => i.codeName == "1_recipe");
        if (card == null || AppData.playerDiamonds < card.price || AppController.current.loadSpinner.ActiveSelf) return null;
        var menu = Reply.Path(AppData.cookbook, "menus", "objects", AppData.playerLastMenu.ToString(), "recipes");
        // A card is worth its diamonds only while the newest menu has a recipe with a count of 0,
        // one the player does not hold yet.
        if (!Reply.Members(menu).Any(m => Held("recipes", Reply.Int(m.Value)) == 0)) return null;
        card.Purchase();
        return $"buys a recipe card for {card.price} diamonds";
    }

    static string? Upgrade()
    {
        // Looks at the page now showing, for recipes the player holds whose skill is below their
        // rank.
        var needed = CookbookController.current.recipes
            .Where(r => r.View.ActiveSelf && r.id > 0 && Held("recipes", r.id) > 0 && Recipe.SkillLevel(r.skill_id) < r.rank)
            .Select(r => r.skill_id).ToHashSet();
        // Picks the cheapest by the price of its next level; if the coins fall short, no dearer
        // one could be paid for either.
        var line = UpgradesController.current.ingredientsUpdates
            .Where(u => needed.Contains(u.key)).OrderBy(u => u.GetPrice(u.rank + 1)).FirstOrDefault();
        if (line == null || AppData.playerCoins < line.GetPrice(line.rank + 1)) return null;
        // The price depends on the rank, so it is taken before UpgradeAction, while the text below
        // reads the rank after it.
        int price = line.GetPrice(line.rank + 1);
        line.UpgradeAction();
        return $"raises {line.View.Name} to level {line.rank} for {price} coins";
    }

    static string? Spin()
    {
        var machine = MachineSlotController.current;
        if (machine.isPlaying || AppData.playerEnergy < 1 || machine.slotMachineEarning.View.ActiveSelf) return null;
        machine.LaunchSlotMachine();
        // A press does not have to start a spin, so isPlaying decides the text; either way it
        // counts as a move and ends an idle spell.
        return machine.isPlaying ? "spins (" + AppData.playerEnergy + " energy left)" : "presses spin (the autoplay lesson)";
    }

    /// <summary>An order that cannot be cooked for: the market is asked for the first ingredient it lacks.</summary>
    static string? Restock()
    {
        if (AppController.current.loadSpinner.ActiveSelf) return null;
        foreach (var order in CommandsController.current.currentCommands)
        {
            // An order that can already be served needs no ingredients.
            if (Held("recipes", order.recipeId) > order.recipeNb) continue;
            var recipe = Reply.Path(AppData.cookbook, "recipes", "objects", order.recipeId.ToString());
            foreach (var (_, need) in Reply.Members(Reply.Get(recipe, "ingredients")))
            {
                int id = Reply.Int(Reply.Get(need, "id"));
                // Ingredients are compared without the extra one that recipes carry: needing 3 and
                // holding 3 is enough.
                if (Held("ingredients", id) >= Reply.Int(Reply.Get(need, "nb"))) continue;
                // This only asks; the offer arrives as a help popup, which ClosePopups accepts on
                // a later turn if the coins allow.
                RemoteProvider.current.IngredientMarket(id);
                return "asks the market for " + Reply.Text(Reply.Path(AppData.texts, "ingredients", id.ToString()));
            }
        }
        return null;
    }

    static string Name(int recipe) => Reply.Text(Reply.Path(AppData.texts, "recipes", recipe.ToString()));
}
