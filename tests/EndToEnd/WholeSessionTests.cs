using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>
/// One player's session across every screen against the real server, tapping the game's own
/// buttons: cook, serve, spin, upgrade, buy, complete the first menu and open the second, then
/// lose the connection and win it back. After each step the hub reads what the server keeps.
/// </summary>
public class WholeSessionTests
{
    const string Tabs = "main/tabbar/buttons/";
    const string Spinner = "main/loadSpinner", ConnectionLost = "main/connectionLost";

    [Fact]
    public async Task A_session_across_the_screens_keeps_the_hub_and_the_servers_record_in_step()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var game = await LiveGame.StartAsync(
            newPlayer: start => { start["coins"] = 2000; start["diamonds"] = 40; },
            serverTime: clock, content: content => { OneSaleOpensTheFirstMenu(content); SpinsPayCoins(content); });
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)), "the game did not load from the server");
        CloseHelpPopups(game);
        await HubAgrees(game, "at the start");

        // Cookbook: the first customer's dishes, cooked from their recipe card.
        var order = Assert.Single(CommandsController.current.currentCommands);
        for (int dish = 0; dish < order.recipeNb; dish++)
        {
            var card = CookbookController.current.recipes.First(r => r.View.ActiveSelf && r.id == order.recipeId);
            game.ScrollIntoSight(card.View.Find("cook")!);
            game.Host.Tap(card.View.Find("cook")!.Path);
            Assert.True(game.PlayUntil(() => AppData.cookingObjects.Count == 1 && AppData.cookingObjects[0].hash != ""), "the cooking did not start");
            Wait(game, clock, (int)AppData.cookingObjects[0].duration + 1);
            Assert.True(game.PlayUntil(() => AppData.cookingObjects.Count == 0), "the dish did not come out");
        }
        Assert.Equal(order.recipeNb, await ServerDishes(game, order.recipeId));
        Assert.Equal("+" + order.recipeNb, CookbookController.current.recipes.First(r => r.id == order.recipeId).recipeImage.nbAllTextGreen.Content);

        // Orders: served for the server's price (the cards were drawn again as each dish came out).
        order = Assert.Single(CommandsController.current.currentCommands, c => c.commandId == order.commandId);
        Show(game, "commands");
        int coins = AppData.playerCoins;
        game.Host.Tap(order.sellButton.Path);
        Assert.True(game.PlayUntil(() => AppData.playerCoins == coins + order.price && !game.Shows(Spinner)), "the order was not paid");
        CloseRewardDisplay(game);
        await HubAgrees(game, "after serving");

        // Lucky machine: one spin through the play button, its reward seen to the end.
        Show(game, "machineslot");
        var machine = MachineSlotController.current;
        machine.firstSmPlays = 6;   // the one-time autoplay hint is not this session's business
        int spins = game.Sent("/slotmachineplay");
        game.Host.Tap(game.Host.Find("main/pages/machineslot")!.FindDeep("play")!.Path);
        Assert.Equal(spins + 1, game.Sent("/slotmachineplay"));
        Assert.True(game.PlayUntil(() => machine.result != null), "no reply to the spin");
        Assert.True(game.Host.StepUntil(() => !machine.isPlaying, 15f), "the spin never ended");
        CloseRewardDisplay(game);
        await HubAgrees(game, "after the spin");

        // Skills: the knife to level 2, 80 + 25 × 2 × 1 coins.
        Show(game, "upgrades");
        coins = AppData.playerCoins;
        game.Host.Tap("main/pages/upgrades/body/content/scroll/sections/skills/knife/buy");
        Assert.True(game.PlayUntil(() => AppData.playerUpgrades.GetValueOrDefault(1) == 2 && !game.Shows(Spinner)), "the knife was not upgraded");
        Assert.Equal(coins - 130, AppData.playerCoins);
        await HubAgrees(game, "after the upgrade");

        // Shop: a recipe card for diamonds brings the first menu's last recipe.
        int diamonds = AppData.playerDiamonds;
        game.Host.Tap("main/pages/upgrades/body/content/sectionBar/shop");
        game.Host.Tap("main/pages/upgrades/body/content/scroll/sections/shopSection/shop2/1_recipe/buy");
        Assert.True(game.PlayUntil(() => AppData.playerDiamonds == diamonds - 10 && !game.Shows(Spinner)), "the recipe card was not bought");
        CloseRewardDisplay(game);
        await HubAgrees(game, "after the recipe card");
        Assert.Equal(3, OwnedRecipesOfMenu(1));

        // Cookbook: the first menu completed, then the second opened with its utensil.
        Show(game, "cookbook");
        var completed = CookbookController.current.completedMenuPanel;
        Assert.True(completed.ActiveInHierarchy, "the complete first menu offers no completion");
        game.ScrollIntoSight(completed.FindDeep("complete")!);
        game.Host.Tap(completed.FindDeep("complete")!.Path);
        Assert.True(game.PlayUntil(() => AppData.playerLastMenu == 2 && !game.Shows(Spinner)), "the menu was not completed");
        CloseHelpPopups(game);
        var offer = CookbookController.current.utensilMenuPanel;
        Assert.True(offer.View.ActiveInHierarchy, "the second menu offers no utensil");
        coins = AppData.playerCoins;
        game.Host.Tap(offer.View.FindDeep("buy")!.Path);
        Assert.True(game.PlayUntil(() => AppData.lockedNextMenu == 0 && !game.Shows(Spinner)), "the utensil was not bought");
        CloseRewardDisplay(game);
        Assert.Equal(coins - offer.utensilPriceInt, AppData.playerCoins);
        Assert.False(offer.View.ActiveInHierarchy);
        await HubAgrees(game, "after the utensil");

        // The server goes away; the next reload shows the panel, whose retry brings it all back.
        await game.StopServerAsync();
        game.Host.RunOnGameThread(RemoteProvider.current.FirstCall);
        Assert.True(game.PlayUntil(() => game.Shows(ConnectionLost)), "no connection-lost panel with the server stopped");
        await game.StartServerAsync();
        var hub = HubText(game);
        game.Host.Tap(ConnectionLost + "/box/retry");
        Assert.True(game.PlayUntil(() => Loaded(game)), "the retry did not reload the game");
        Assert.Equal(hub, HubText(game));
        Assert.Equal(2, AppData.playerLastMenu);
        await HubAgrees(game, "after the reconnection");

        // Every step was heard as the server's real replies came in, and the hub's music played.
        var heard = game.Host.Sound.Effects.Select(e => e.Name).ToHashSet();
        string[] expected = ["tap", "slide", "cook-start", "cook-done", "serve", "coins-land", "spin", "reel-stop", "win",
                             "level-up", "purchase", "fanfare", "disconnect", "reconnect"];
        Assert.True(expected.All(heard.Contains), "not heard: " + string.Join(", ", expected.Where(e => !heard.Contains(e))));
        Assert.Equal(SoundCues.HubMusic, game.Host.Sound.Music);
    }

    static bool Loaded(LiveGame game) => !game.Shows("main/fade") && !game.Shows(ConnectionLost) && AppData.texts != null;

    /// <summary>The first menu is complete with one dish sold, so the session can get to the second menu.</summary>
    static void OneSaleOpensTheFirstMenu(string content)
    {
        var file = Path.Combine(content, "menus.json");
        var menus = JsonNode.Parse(File.ReadAllText(file))!;
        menus["menus"]![0]!["salesgoal"] = 1;
        File.WriteAllText(file, menus.ToJsonString());
    }

    /// <summary>
    /// The spin pays coins only: a diamond or a recipe drawn there would change what the shop's
    /// recipe card has left to give, and the session would pass or fail on the machine's luck.
    /// </summary>
    static void SpinsPayCoins(string content)
    {
        var file = Path.Combine(content, "slot.json");
        var slot = JsonNode.Parse(File.ReadAllText(file))!;
        slot["spin"]!["odds"] = new JsonObject { ["coins"] = 1 };
        File.WriteAllText(file, slot.ToJsonString());
    }

    /// <summary>Game time and server time move on together, a second at a time.</summary>
    static void Wait(LiveGame game, FakeTimeProvider clock, int seconds)
    {
        for (int i = 0; i < seconds; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            game.Host.Step(1);
        }
    }

    static void Show(LiveGame game, string tab)
    {
        game.Host.Tap(Tabs + tab);
        game.Host.Step(0.5f);
    }

    /// <summary>Closes the introduction and greetings the way a player does, with their close button.</summary>
    static void CloseHelpPopups(LiveGame game)
    {
        game.Host.Step(0.5f);
        for (int i = 0; i < 4 && game.Shows("main/popupHelp"); i++)
        {
            var popup = game.Host.Find("main/popupHelp");
            var close = popup.FindDeep("topClose") ?? popup.FindDeep("bottomClose");
            if (close != null && close.ActiveInHierarchy) game.Host.Tap(close.Path);
            else popup.Destroy();
            game.Host.Step(0.5f);
        }
        Assert.False(game.Shows("main/popupHelp"));
    }

    /// <summary>Taps the reward display closed, as often as it opens again.</summary>
    static void CloseRewardDisplay(LiveGame game)
    {
        var display = MachineSlotController.current.slotMachineEarning;
        for (int shows = 0; shows < 3 && display.View.ActiveSelf; shows++)
        {
            Assert.True(game.Host.StepUntil(() => display.openCompleted, 3f));
            game.Host.Tap("main/reward");
            game.Host.Step(0.6f);
        }
        Assert.False(display.View.ActiveSelf);
        game.Host.Step(1.5f);   // coins still flying to the hub land
    }

    static (string Coins, string Diamonds, string Pieces) HubText(LiveGame game) =>
        (game.Coins, game.Host.TextOf("main/hub/diamonds/value"), game.Host.TextOf("main/hub/puzzle/value"));

    /// <summary>The hub's counters are the server's record of this player, read straight from the server.</summary>
    static async Task HubAgrees(LiveGame game, string when)
    {
        var player = (await game.PostAsync("/init", ("fbId", ""), ("platform", "test"), ("locale", "")))["player"]!;
        var server = (player["coins"]!.ToString(), player["diamonds"]!.ToString(), player["puzzlepieces"]!.ToString() + "/4");
        Assert.Equal(server, HubText(game));
        Assert.Equal((int)player["energy"]!, AppData.playerEnergy);
        Assert.Equal((int)player["lastmenu"]!, AppData.playerLastMenu);
        Assert.False(game.Shows(ConnectionLost), "the connection was lost " + when);
    }

    static async Task<int> ServerDishes(LiveGame game, int recipe)
    {
        // An owned recipe counts one, and one more per dish in stock.
        var reply = await game.PostAsync("/cookbook");
        return (int)reply["collection"]!["recipes"]!["objects"]![recipe.ToString()]!["nb"]! - 1;
    }

    static int OwnedRecipesOfMenu(int menu) => Reply.Members(Reply.Path(AppData.cookbook, "recipes", "objects"))
        .Count(r => Reply.Int(Reply.Get(r.Value, "menu")) == menu && Reply.Int(Reply.Get(r.Value, "nb")) > 0);
}
