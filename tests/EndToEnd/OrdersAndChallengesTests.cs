using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>Serving an order and claiming a challenge against the real server: the server pays, once.</summary>
public class OrdersAndChallengesTests
{
    static bool Loaded(LiveGame game) => !game.Shows("main/fade") && !game.Shows("main/connectionLost") && AppData.texts != null;

    static async Task<LiveGame> Started(FakeTimeProvider clock, Action<string>? content = null)
    {
        var game = await LiveGame.StartAsync(serverTime: clock, content: content);
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)), "the game did not load from the server");
        return game;
    }

    /// <summary>Cooks the recipe on the server, lets its time pass on the server's clock, and takes the dish out.</summary>
    static async Task Cook(LiveGame game, FakeTimeProvider clock, int recipe)
    {
        var started = await game.PostAsync("/cook", ("recipeId", recipe.ToString()));
        Assert.Equal("ok", started["result"]?.GetValue<string>());
        clock.Advance(TimeSpan.FromHours(1));
        var done = await game.PostAsync("/completedcook", ("recipeId", recipe.ToString()), ("hash", started["hash"]!.GetValue<string>()));
        Assert.Equal("ok", done["result"]?.GetValue<string>());
    }

    /// <summary>Reloads the game from the server, as after a return to the game.</summary>
    static void Reload(LiveGame game)
    {
        var before = AppData.cookbook;
        game.Host.RunOnGameThread(() => RemoteProvider.current.FirstCall());
        Assert.True(game.PlayUntil(() => AppData.cookbook != before && Loaded(game)), "the reload did not come back");
        Assert.True(game.Settle(), "the reload's calls did not settle");
    }

    static void ShowTab(LiveGame game, string tab)
    {
        // The new player's introduction would take the taps: it is read already.
        foreach (var popup in AppController.current.canvasRoot.Children.Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().ToList())
            popup.View.Destroy();
        game.Host.Step();
        game.Host.Tap("main/tabbar/buttons/" + tab);
        game.Host.Step(0.5f);
    }

    static async Task<int> ServerCoins(LiveGame game) => (await game.PostAsync("/init", ("fbId", ""), ("platform", "test"), ("locale", "")))["player"]!["coins"]!.GetValue<int>();

    [Fact]
    public async Task An_order_served_pays_the_servers_coins()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var game = await Started(clock);
        game.Host.MakeCurrent();   // the game was made in the helper's async flow
        var order = Assert.Single(CommandsController.current.currentCommands);
        for (int i = 0; i < order.recipeNb; i++) await Cook(game, clock, order.recipeId);
        Reload(game);
        order = Assert.Single(CommandsController.current.currentCommands);
        Assert.Equal(Theme.Green, order.sellButton.Get<Image>()!.Color);   // lit, not dimmed
        int price = order.price, before = AppData.playerCoins;
        Assert.True(price > 0);

        ShowTab(game, "commands");
        game.Host.Tap(order.sellButton.Path);
        Assert.True(game.PlayUntil(() => AppData.playerCoins == before + price), "the coins of the order did not arrive");

        Assert.Equal((before + price).ToString(), game.Coins);
        Assert.Equal(before + price, await ServerCoins(game));
        Assert.DoesNotContain(CommandsController.current.currentCommands, c => c.commandId == order.commandId);
    }

    [Fact]
    public async Task A_challenge_claimed_pays_once_even_when_the_claim_is_tapped_twice()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var game = await Started(clock, OneEasyChallenge);
        game.Host.MakeCurrent();   // the game was made in the helper's async flow
        var cook = Assert.Single(ChallengesController.current.currentChallenges, c => c.type == "cxd");
        Assert.False(cook.reclaimButton.View.ActiveSelf);
        await Cook(game, clock, 3);
        Reload(game);
        cook = Assert.Single(ChallengesController.current.currentChallenges, c => c.type == "cxd");
        Assert.True(cook.reclaimButton.View.ActiveSelf);
        int before = AppData.playerCoins;

        ShowTab(game, "challenges");
        // Two taps in one frame: both claims leave before the first reply is in.
        game.Host.FlushLayout();
        var r = cook.reclaimButton.View.WorldRect();
        var at = game.Host.CanvasToScreen(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        for (int i = 0; i < 2; i++) { game.Host.Input.PointerDown(at.X, at.Y); game.Host.Input.PointerUp(at.X, at.Y); }
        game.Host.Step();
        Assert.Equal(2, game.Sent("/challengeReclaim"));

        Assert.True(game.PlayUntil(() => !ChallengesController.current.currentChallenges.Any(c => c.type == "cxd" && c.id == cook.id)));
        game.Host.Step(0.5f);
        Assert.Equal(before + 60, await ServerCoins(game));
        Assert.Equal(before + 60, AppData.playerCoins);
    }

    /// <summary>One challenge at a time in the server's content: cook one dish for 60 coins.</summary>
    static void OneEasyChallenge(string content)
    {
        var file = Path.Combine(content, "challenges.json");
        var challenges = JsonNode.Parse(File.ReadAllText(file))!;
        challenges["activeCount"] = 1;
        challenges["pool"] = JsonNode.Parse("""[{ "type": "cxd", "targettype": "", "nb": 1, "nbPerMenu": 0, "reward": 60, "rewardPerMenu": 0, "rewardtype": "coins" }]""");
        File.WriteAllText(file, challenges.ToJsonString());
    }
}
