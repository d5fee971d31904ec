/*
 * Covers the orders a player serves for coins and the challenges that pay a reward, including
 * repeated and simultaneous claims. The tests write orders or challenges straight into the stored
 * player, post the game calls, and compare the replies with the state read back. Arrival of orders
 * and cooking both follow the server's clock, which the tests advance by hand. Expected balances
 * start from a new player's 500 coins and 20 energy.
 */
using Yumlira.Server.Players;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class OrderTests : ServerTests
{
    /// <summary>
    /// Builds an edit that replaces the order list with order 17. The stored recipe count includes
    /// the recipe itself, so holding 2 dishes is written as 3.
    /// </summary>
    private static Action<PlayerState> OneOrder(int nb, int dishesHeld) => s =>
    {
        s.Orders = [new OrderState { Id = 17, Recipe = 3, Nb = nb, Price = 66, Avatar = 2 }];
        s.Recipes[3] = dishesHeld + 1;
    };

    [Fact]
    public async Task Serving_an_order_takes_the_dishes_pays_coins_and_counts_the_sale_once()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await server.EditAsync(client.DeviceId, OneOrder(nb: 2, dishesHeld: 2));

        var sold = await client.PostAsync("/sellRecipe", ("commandId", "17"));
        // The price of 66 is for the whole order, not per dish: 500 + 66 = 566. Sales read 2 after
        // this one order, so dishes are counted.
        Assert.Equal(("ok", 566, 2), (sold.Str("result"), sold.Player().Int("coins"), sold.Player().Int("sales")));
        // The countdown entry at the head of the list may lack an id, hence the null-conditional
        // read.
        Assert.DoesNotContain(sold["commands"]!.AsArray(), c => c!["id"]?.GetValue<int>() == 17);
        Assert.Equal(45, sold["commands"]![0]!.Int("active_in"));
        // Two dishes leave the count of 3, and the remaining 1 is the recipe, which a sale must
        // not take.
        Assert.Equal(1, (await server.ReadAsync(client.DeviceId))!.Recipes[3]);

        var again = await client.PostAsync("/sellRecipe", ("commandId", "17"));
        Assert.Equal(("error", 566), (again.Str("result"), again.Player().Int("coins")));
    }

    [Fact]
    public async Task An_order_needs_as_many_dishes_as_it_asks_for_beyond_the_recipe_itself()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // The stored count is 2, the same as the order asks for, but one of these is the recipe
        // itself, so the order is still a dish short.
        await server.EditAsync(client.DeviceId, OneOrder(nb: 2, dishesHeld: 1));
        var refused = await client.PostAsync("/sellRecipe", ("commandId", "17"));
        Assert.Equal(("error", "notEnoughDishes", 500), (refused.Str("result"), refused.Str("error"), refused.Player().Int("coins")));
        Assert.Single(refused["commands"]!.AsArray());
    }

    [Fact]
    public async Task Orders_arrive_every_45_seconds_while_there_is_room()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // Starts with no orders and no arrival scheduled, so the first reload begins a full
        // 45-second countdown.
        await server.EditAsync(client.DeviceId, s => { s.LastMenu = 3; s.Orders.Clear(); s.NextOrderAt = 0; });

        // Splits the reply into the countdown, null when there is none, and the number of real
        // orders. It also checks that the countdown comes first, which the client's list depends
        // on in each step below.
        async Task<(int? ActiveIn, int Orders)> Reload()
        {
            var commands = (await client.PostAsync("/commandsReload"))["commands"]!.AsArray();
            var countdown = commands.FirstOrDefault(c => c!["active_in"] != null);
            Assert.True(countdown is null || commands.IndexOf(countdown) == 0, "the countdown entry leads the list");
            return (countdown?.Int("active_in"), commands.Count - (countdown is null ? 0 : 1));
        }

        Assert.Equal((45, 0), await Reload());
        server.Clock.AdvanceSeconds(30);
        Assert.Equal((15, 0), await Reload());
        // 30 + 15 seconds reach the 45 exactly: one order arrives and the next countdown starts
        // afresh.
        server.Clock.AdvanceSeconds(15);
        Assert.Equal((45, 1), await Reload());
        // An hour would be time for 80 orders, but there is room for just two more.
        server.Clock.AdvanceSeconds(3600);
        Assert.Equal(((int?)null, 3), await Reload()); // min(last menu 3, 5): full, no countdown

        var state = (await server.ReadAsync(client.DeviceId))!;
        Assert.All(state.Orders, o => Assert.True(state.Recipes.GetValueOrDefault(o.Recipe) >= 1));
        Assert.All(state.Orders, o => Assert.InRange(o.Nb, 1, 3));
    }

    [Fact]
    public async Task A_finished_challenge_pays_once_even_when_claimed_many_times_at_once()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await server.EditAsync(client.DeviceId, s =>
            s.Challenges = [new ChallengeState { Id = 40, Type = "cxd", Nb = 5, Current = 5, Reward = 70, RewardType = "coins" }]);

        // WhenAll enumerates the sequence and so starts all ten requests before any is awaited,
        // which makes them overlap. One may win: 500 + 70 = 570 coins, where a second payment
        // would give 640.
        var claims = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => client.PostAsync("/challengeReclaim", ("challengeId", "40"))));
        Assert.Single(claims, c => c.Str("result") == "ok");
        var state = (await server.ReadAsync(client.DeviceId))!;
        Assert.Equal(570, state.Coins);
        Assert.DoesNotContain(state.Challenges, c => c.Id == 40);
        Assert.Equal(4, state.Challenges.Count); // topped up again from the pool
        await LedgerAudit.AssertEveryPlayerAddsUpAsync(server.Storage);
    }

    [Fact]
    public async Task Challenges_progress_from_what_the_server_sees_and_refuse_early_claims()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await server.EditAsync(client.DeviceId, s => s.Challenges =
        [
            new ChallengeState { Id = 1, Type = "cxd", Nb = 2, Reward = 5, RewardType = "energy" },
            new ChallengeState { Id = 2, Type = "cxdi", Target = 3, Nb = 1, Reward = 1, RewardType = "diamonds" },
        ]);
        // Progress is still 0 of 2. The refusal must keep the challenge, as the same one is
        // claimed successfully later.
        Assert.Equal("notDone", (await client.PostAsync("/challengeReclaim", ("challengeId", "1"))).Str("error"));

        await client.PostAsync("/cook", ("recipeId", "1"));
        await client.PostAsync("/cook", ("recipeId", "3"));
        // Both cookings run side by side, so one advance of 25 seconds finishes them together.
        server.Clock.AdvanceSeconds(25);
        await client.PostAsync("/completedcook", ("recipeId", "1"), ("hash", ""));
        await client.PostAsync("/completedcook", ("recipeId", "3"), ("hash", ""));

        var claimed = await client.PostAsync("/challengeReclaim", ("challengeId", "1"));
        // The two finished cookings bring challenge 1 to 2 of 2, and its reward lifts energy from
        // 20 to 25, past the usual maximum.
        Assert.Equal(("ok", 25), (claimed.Str("result"), claimed.Player().Int("energy")));
        var list = claimed["challenges"]!.AsArray();
        Assert.Equal(1, list.Single(c => c!.Int("id") == 2)!.Int("current")); // progress stops at the goal
    }
}
