/*
 * Buys upgrades and shop items through the HTTP endpoints of a running server, as a player's
 * client would. Each test starts its own server with one new player, edits the stored balance
 * where the opening 500 coins will not do, posts purchases and then checks the replies, and often
 * the stored state too. Edited balances sit exactly at a price or one below it, so a wrong price
 * shows up as a wrong answer.
 */
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class UpgradeShopTests : ServerTests
{
    // Upgrade 1 (knife) has base price 80 and opens at menu 1; upgrade 4 (pastry) opens at menu 5.
    [Fact]
    public async Task One_level_costs_the_price_of_the_next_level_and_answers_plain_ok()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();

        var (_, body) = await client.PostRawAsync("/upgrade", ("key", "1"));
        Assert.Equal("ok", body);
        var state = (await server.ReadAsync(client.DeviceId))!;
        // Level n costs 80 + 25 * n * (n - 1): level 2 takes 130 and leaves 370 of the opening
        // 500.
        Assert.Equal((2, 500 - (80 + 25 * 2 * 1)), (state.Upgrades[1], state.Coins));

        Assert.Equal("refused", (await client.PostRawAsync("/upgrade", ("key", "4"))).Body);
        // One coin below the 230 that level 3 costs, so the refusal pins the exact price; the
        // level read afterwards must still be 2.
        await server.EditAsync(client.DeviceId, s => s.Coins = 229);
        Assert.Equal("refused", (await client.PostRawAsync("/upgrade", ("key", "1"))).Body); // level 3 costs 80 + 150
        Assert.Equal(2, (await client.PostAsync("/upgrades"))["upgrades"]!["1"]!.Int("level"));
    }

    /// <summary>
    /// Going from level 1 to 3 costs 130 + 230 = 360 and leaves 140. The refused rows, such as a
    /// target equal to the current level, must leave all 500 coins.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "ok", 500 - 130 - 230)]
    [InlineData(1, 1, "error", 500)]
    [InlineData(1, 11, "error", 500)]
    [InlineData(4, 2, "error", 500)]
    [InlineData(6, 2, "error", 500)]
    public async Task Several_levels_at_once_cost_the_sum_of_their_prices(int key, int to, string result, int coinsAfter)
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var reply = await client.PostAsync("/upgradeNew", ("key", key.ToString()), ("to", to.ToString()));
        Assert.Equal((result, coinsAfter), (reply.Str("result"), reply.Player().Int("coins")));
    }

    [Fact]
    public async Task Fifty_identical_purchases_at_once_with_funds_for_one_spend_once()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // The price is the whole balance, so the first purchase to go through leaves 0 coins and
        // the other 49 must find too little.
        await server.EditAsync(client.DeviceId, s => s.Coins = 1200);

        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => client.PostAsync("/buyItem", ("key", "10_diamonds"))));
        Assert.Single(replies, r => r.Str("result") == "ok");
        Assert.Equal(49, replies.Count(r => r["error"]?.GetValue<string>() == "notEnough"));
        var state = (await server.ReadAsync(client.DeviceId))!;
        Assert.Equal((0, 20), (state.Coins, state.Diamonds));
        await LedgerAudit.AssertEveryPlayerAddsUpAsync(server.Storage);
    }

    [Fact]
    public async Task Recipe_cards_from_the_shop_are_recipes_the_player_lacked()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await server.EditAsync(client.DeviceId, s => { s.Diamonds = 25; s.LastMenu = 2; });

        var reply = await client.PostAsync("/buyItem", ("key", "3_recipes"));
        Assert.Equal(("recipes", 0), (reply.Str("result"), reply.Player().Int("diamonds")));
        var recipes = reply["recipes"]!.AsArray();
        // Three distinct ids, all from the three allowed below, mean the player gets exactly 2, 5
        // and 6; a repeated card fails this count.
        Assert.Equal(3, recipes.Select(r => r!.Int("id")).Distinct().Count());
        Assert.All(recipes, r => Assert.True(r!["new"]!.GetValue<bool>()));
        Assert.All(recipes, r => Assert.Contains(r!.Int("id"), new[] { 2, 5, 6 }));   // the Croissant is owned from the start
    }

    [Fact]
    public async Task A_purchase_without_funds_or_of_an_unknown_item_changes_nothing()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await server.EditAsync(client.DeviceId, s => s.Diamonds = 9);   // one short of a recipe card
        Assert.Equal("notEnough", (await client.PostAsync("/buyItem", ("key", "1_recipe"))).Str("error"));
        Assert.Equal("unknown", (await client.PostAsync("/buyItem", ("key", "../../etc"))).Str("error"));
        var state = (await server.ReadAsync(client.DeviceId))!;
        // 500 is the untouched opening purse and 9 the edited balance: neither refusal took or
        // gave anything.
        Assert.Equal((500, 9), (state.Coins, state.Diamonds));
    }
}
