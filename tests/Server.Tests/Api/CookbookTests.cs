/*
 * Checks cooking, menu completion, utensils, the ingredient market and the cookbook reply by
 * posting game calls as a new player. Each test starts its own server, whose clock moves when the
 * test advances it, so cooking times are exact and need no waiting. EditAsync puts the stored
 * player into the situation under test, PostAsync makes the call, and the outcome is read from the
 * reply or from storage with ReadAsync. The expected numbers depend on what a new player holds,
 * such as 500 coins, 20 energy and 14 of ingredient 2.
 */
using Yumlira.Server.Players;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class CookbookTests : ServerTests
{
    // Recipe 1 (menu 1) cooks for 20 s and needs two eggs (2) and one butter (5); a new player owns it.
    [Fact]
    public async Task A_cooking_becomes_a_dish_only_once_its_time_has_passed_on_the_server()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var hash = (await client.PostAsync("/cook", ("recipeId", "1"))).Str("hash");
        Assert.False(string.IsNullOrEmpty(hash));

        // Half of the 20 seconds have passed, so the claim fails. The refusal must leave the
        // cooking in place, and the next init still lists it with 10 seconds elapsed.
        server.Clock.AdvanceSeconds(10);
        var early = await client.PostAsync("/completedcook", ("recipeId", "1"), ("hash", hash));
        Assert.Equal("error", early.Str("result"));
        var resumed = Assert.Single((await client.InitAsync())["cookings"]!.AsArray());
        Assert.Equal(10, resumed.Int("elapsed"));

        // This brings the total to exactly 20 seconds, which already counts as done. The second
        // claim with the same hash then fails because the first one used up the cooking.
        server.Clock.AdvanceSeconds(10);
        Assert.Equal("ok", (await client.PostAsync("/completedcook", ("recipeId", "1"), ("hash", hash))).Str("result"));
        Assert.Equal("error", (await client.PostAsync("/completedcook", ("recipeId", "1"), ("hash", hash))).Str("result"));

        var init = await client.InitAsync();
        // The count includes the recipe itself: 1 for owning it plus 1 finished dish makes 2.
        Assert.Equal(2, init.Recipe(1).Int("nb"));
        Assert.Empty(init["cookings"]!.AsArray());
    }

    [Fact]
    public async Task A_cooking_whose_hash_never_reached_the_client_completes_by_recipe()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await client.PostAsync("/cook", ("recipeId", "1"));
        server.Clock.AdvanceSeconds(20);
        // With an empty hash the server has to find the cooking by its recipe id, so a client that
        // lost the reply to /cook can still collect the dish.
        Assert.Equal("ok", (await client.PostAsync("/completedcook", ("recipeId", "1"), ("hash", ""))).Str("result"));
        Assert.Equal(2, (await server.ReadAsync(client.DeviceId))!.Recipes[1]);
    }

    /// <summary>
    /// Each row holds the expected error code, the recipe to cook and an edit that spoils one
    /// condition for a new player. Recipe 1 needs two of ingredient 2, so leaving 1 is one short,
    /// and two running cookings fill the slots. The last row grants recipe 4 and plenty of
    /// ingredients, so that the locked menu is what remains to refuse it.
    /// </summary>
    public static TheoryData<string, int, Action<PlayerState>> RefusedCookings => new()
    {
        { "notOwned", 2, _ => { } },
        { "unknownRecipe", 999, _ => { } },
        { "missingIngredients", 1, s => s.Ingredients[2] = 1 },
        { "noFreeSlot", 1, s => s.Cookings.AddRange([new CookingState { Hash = "a", RecipeId = 3 }, new CookingState { Hash = "b", RecipeId = 3 }]) },
        { "skillTooLow", 1, s => s.Upgrades[3] = 0 },
        { "menuLocked", 4, s => { s.Recipes[4] = 1; s.Ingredients[7] = 9; s.Ingredients[5] = 9; } },
    };

    [Theory]
    [MemberData(nameof(RefusedCookings))]
    public async Task A_cooking_the_player_cannot_start_is_refused_and_takes_nothing(string error, int recipeId, Action<PlayerState> setup)
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await server.EditAsync(client.DeviceId, setup);
        // The snapshot is taken after the setup edit and covers the whole serialised state, so a
        // refusal that changed any stored value would show up. The clock stands still in between,
        // so no time-based change can disturb the comparison.
        var before = PlayerJson.Write((await server.ReadAsync(client.DeviceId))!);

        var reply = await client.PostAsync("/cook", ("recipeId", recipeId.ToString()));
        Assert.Equal(("error", error), (reply.Str("result"), reply.Str("error")));
        Assert.Equal(before, PlayerJson.Write((await server.ReadAsync(client.DeviceId))!));
    }

    [Fact]
    public async Task A_complete_menu_moves_on_and_the_next_menu_waits_for_its_utensil()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        Assert.Equal("error", (await client.PostAsync("/completemenu")).Str("result"));

        // This meets the conditions for completing the first menu, while 299 coins leave the
        // player one short of the utensil's price of 300.
        await server.EditAsync(client.DeviceId, s => { s.Recipes[2] = 1; s.Sales = 5; s.Coins = 299; });
        var completed = await client.PostAsync("/completemenu");
        // Completion moves to menu 2, locks the next menu and resets the sales to 0, which is why
        // an immediate second call is refused.
        Assert.Equal((2, 1, 0), (completed.Player().Int("lastmenu"), completed.Player().Int("lockednextmenu"), completed.Player().Int("sales")));
        Assert.Equal(20, completed.Player().Int("energy")); // the first menu gives no energy
        Assert.Equal("error", (await client.PostAsync("/completemenu")).Str("result"));

        Assert.Equal("notOffered", (await client.PostAsync("/buyUtensil", ("utensilId", "2"))).Str("error"));
        Assert.Equal("notEnough", (await client.PostAsync("/buyUtensil", ("utensilId", "1"))).Str("error"));
        await server.EditAsync(client.DeviceId, s => s.Coins = 300);
        var bought = await client.PostAsync("/buyUtensil", ("utensilId", "1"));
        Assert.Equal("ok", bought.Str("result"));
        Assert.Equal((0, 0, 1), (bought.Player().Int("coins"), bought.Player().Int("lockednextmenu"), bought.Player().Int("lastbuyedutensil")));
        Assert.Equal("Chef's Knife", bought["utensil"]!.Str("name"));
        // The purse is empty by now, yet the answer is notOffered and not notEnough: whether the
        // utensil is on offer is decided before the price.
        Assert.Equal("notOffered", (await client.PostAsync("/buyUtensil", ("utensilId", "1"))).Str("error"));
    }

    [Fact]
    public async Task Completing_a_later_menu_gives_energy_and_sometimes_a_cooking_slot()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        await server.EditAsync(client.DeviceId, s =>
        {
            s.LastMenu = 3;
            foreach (var id in new[] { 7, 8, 9, 10 }) s.Recipes[id] = 1;
            s.Sales = 12;
        });
        var completed = await client.PostAsync("/completemenu");
        // Menu 3 gives 10 energy on top of the 20 a new player has, so the reward is not cut off
        // at the maximum of 20. It also adds a third cooking slot.
        Assert.Equal((4, 30, 3), (completed.Player().Int("lastmenu"), completed.Player().Int("energy"), completed.Player().Int("cookingslots")));
    }

    [Fact]
    public async Task The_market_sells_what_playable_recipes_use_and_checks_the_purse()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();

        var egg = await client.PostAsync("/ingredientMarket", ("ingredient", "2"));
        Assert.Equal(("open", 3, 9, "coin"), (egg.Str("market"), egg.Int("nb"), egg.Int("price"), egg.Str("price_type")));
        Assert.Equal("closed", (await client.PostAsync("/ingredientMarket", ("ingredient", "26"))).Str("market"));

        var bought = await client.PostAsync("/buyIngredient", ("ingredient", "2"));
        Assert.Equal("ok", bought.Str("result"));
        Assert.Equal(491, bought.Player().Int("coins"));
        var gain = Assert.Single(bought["ingredients"]!.AsArray());
        Assert.Equal((2, 3), (gain.Int("id"), gain.Int("nb")));
        Assert.Equal(14 + 3, (await server.ReadAsync(client.DeviceId))!.Ingredients[2]);

        // One coin below the price of 9. The refusal still carries the player, with the 8 coins
        // untouched, so the client can show the true balance.
        await server.EditAsync(client.DeviceId, s => s.Coins = 8);
        var poor = await client.PostAsync("/buyIngredient", ("ingredient", "2"));
        Assert.Equal(("error", "notEnough", "coin", 8), (poor.Str("result"), poor.Str("error"), poor.Str("price_type"), poor.Player().Int("coins")));
    }

    [Fact]
    public async Task The_cookbook_call_returns_the_collection_as_the_server_holds_it()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // Read once before each change: a reply built from what an earlier read decoded would show the old counts.
        Assert.Equal(10, (await client.PostAsync("/cookbook")).Ingredient(4).Int("nb"));
        await server.EditAsync(client.DeviceId, s => s.Ingredients[4] = 11);
        var reply = await client.PostAsync("/cookbook");
        Assert.Equal(11, reply.Ingredient(4).Int("nb"));
        Assert.Equal(500, reply.Player().Int("coins"));

        Assert.Equal("ok", (await client.PostAsync("/buyIngredient", ("ingredient", "4"))).Str("result"));
        var bought = await client.PostAsync("/cookbook");
        // The bounds check the direction of both changes and leave the pack size and price of this
        // ingredient open.
        Assert.True(bought.Ingredient(4).Int("nb") > 11 && bought.Player().Int("coins") < 500);
    }
}
