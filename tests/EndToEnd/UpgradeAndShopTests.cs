/*
 * Buys skills and shop items by tapping the pages' own buttons, then checks that the server kept
 * the result. Each test gets a game from Loaded, with the introduction already closed, and must
 * dispose of it. After the purchases Reload wipes the client's numbers and fetches them again, so
 * the asserts that follow it read the server's record and not what the client worked out for
 * itself.
 */
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>Skills and shop items bought against the real server, whose balances the hub then shows.</summary>
public class UpgradeAndShopTests
{
    const string Skills = "main/pages/upgrades/body/content/scroll/sections/skills";
    const string Spinner = "main/loadSpinner";

    /// <summary>
    /// The optional newPlayer callback edits the record a new player starts with, such as its
    /// coins, and has to be given before the server starts.
    /// </summary>
    static async Task<LiveGame> Loaded(Action<System.Text.Json.Nodes.JsonNode>? newPlayer = null)
    {
        var game = await LiveGame.StartAsync(newPlayer);
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => AppData.texts != null && !game.Shows("main/fade")), "the game did not load");
        // The new player's introduction, closed as a player would.
        game.Host.Step(0.5f);
        // The introduction has a second page, so it takes next and then the close button; left
        // open, the popup would still be showing when the tests begin to tap.
        game.Host.Tap("main/popupHelp/popup/intro0/next");
        game.Host.Tap("main/popupHelp/popup/topClose");
        game.Host.Step(0.5f);
        Assert.False(game.Shows("main/popupHelp"));
        return game;
    }

    /// <summary>Forgets the client's balances and levels, then loads them again from the server's record.</summary>
    static void Reload(LiveGame game)
    {
        game.Host.RunOnGameThread(() =>
        {
            AppData.playerCoins = AppData.playerDiamonds = 0;
            AppData.playerUpgrades.Clear();
            // Puts the zeros on the hub before the call goes out; otherwise the old text would
            // satisfy the wait below at once.
            AppController.current.UpdatePlayerData();
            RemoteProvider.current.FirstCall();
        });
        // Needs a player with coins and at least one skill on the server: a true balance of 0
        // would look like a reply that never came.
        Assert.True(game.PlayUntil(() => game.Coins != "0" && AppData.playerUpgrades.Count > 0), "the start-up reply did not come back");
    }

    static string Diamonds(LiveGame game) => game.Host.TextOf("main/hub/diamonds/value");

    [Fact]
    public async Task A_skill_bought_from_the_list_and_one_from_a_recipes_offer_are_the_servers_levels_and_balance()
    {
        await using var game = await Loaded();
        game.Host.Tap("main/tabbar/buttons/upgrades");
        game.Host.Step(0.4f);
        // A new player's knife skills are at level 1: level 2 costs 80 + 25 × 2 × 1.
        Assert.Equal(UpgradeItem.CoinTag + " 130", game.Host.TextOf(Skills + "/knife/buy/label"));

        game.Host.Tap(Skills + "/knife/buy");
        // No wait comes before this, so the client takes the 130 from 500 at the tap itself; the
        // next line waits for the level to rise.
        Assert.Equal("370", game.Coins);
        Assert.True(game.PlayUntil(() => AppData.playerUpgrades.GetValueOrDefault(1) == 2), "the server did not confirm the knife skills");

        // A recipe needing the oven at level 2 offers it: 120 + 25 × 2 × 1 coins.
        game.Host.RunOnGameThread(() => AppController.current.DisplayUpgradeHintPopup(2, 1, 2));
        game.Host.Step(0.5f);
        Assert.Equal("170 <sprite=\"coin\" name=\"coin\">", game.Host.TextOf("main/popupHelp/popup/hint5/upgradePrice"));
        game.Host.Tap("main/popupHelp/popup/hint5/buy");
        Assert.True(game.PlayUntil(() => AppData.playerUpgrades.GetValueOrDefault(2) == 2 && !game.Shows(Spinner)), "the offer was not bought");
        // 370 less the oven's 170. The reload below must bring the same 200 from the server.
        Assert.Equal("200", game.Coins);

        Reload(game);
        Assert.Equal("200", game.Coins);
        Assert.Equal(2, AppData.playerUpgrades[1]);
        Assert.Equal(2, AppData.playerUpgrades[2]);
        Assert.EndsWith(" 2", game.Host.TextOf(Skills + "/oven/level"));
    }

    [Fact]
    public async Task A_double_tap_on_a_shop_item_buys_it_once_and_recipe_cards_are_paid_in_diamonds()
    {
        await using var game = await Loaded(start => { start["coins"] = 5000; start["diamonds"] = 100; });
        game.Host.Tap("main/hub/diamonds/shop");
        game.Host.Step(0.4f);

        // Both taps land in the same frame, before any reply can.
        var buy = game.Host.Find("main/pages/shop/body/content/scroll/column/items/10_diamonds/buy").WorldRect();
        // Pointer input takes screen coordinates, so the middle of the button is converted from
        // the canvas first.
        var at = game.Host.CanvasToScreen(new System.Numerics.Vector2(buy.X + buy.Width / 2, buy.Y + buy.Height / 2));
        for (int i = 0; i < 2; i++) { game.Host.Input.PointerDown(at.X, at.Y); game.Host.Input.PointerUp(at.X, at.Y); }
        game.Host.Step();
        Assert.True(game.PlayUntil(() => !game.Shows(Spinner) && Diamonds(game) == "110"), "the diamonds did not arrive, hub shows " + Diamonds(game));
        Assert.Equal(1, game.Sent("/buyItem"));
        // One purchase costs 1200, so 5000 becomes 3800 with 110 diamonds; a second one would have
        // left 2600 and 120.
        Assert.Equal("3800", game.Coins);

        // The recipe cards are in the upgrades page's shop section.
        game.Host.Tap("main/tabbar/buttons/upgrades");
        game.Host.Step(0.4f);
        game.Host.Tap("main/pages/upgrades/body/content/sectionBar/shop");
        game.Host.Tap("main/pages/upgrades/body/content/scroll/sections/shopSection/shop2/1_recipe/buy");
        // The hub stood at 110 before the tap, so 100 can only appear once the card's 10 diamonds
        // are paid, although it is also the starting balance.
        Assert.True(game.PlayUntil(() => !game.Shows(Spinner) && Diamonds(game) == "100"), "the recipe card was not bought, hub shows " + Diamonds(game));

        Reload(game);
        Assert.Equal("3800", game.Coins);
        Assert.Equal("100", Diamonds(game));
    }
}
