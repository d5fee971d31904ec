/*
 * Covers the slot machine, the energy that pays for it, and the daily gift with its puzzle pieces.
 * Tests post as a fresh player and compare each reply with the running balance or the stored
 * state. Time moves only when a test advances the server's clock, which makes refills and day
 * changes exact. Reward kinds vary from one draw to the next, so tests that need a certain kind
 * keep drawing up to a limit.
 */
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

public class SlotMachineTests : ServerTests
{
    private static readonly string[] SpinRewards = ["nothing", "recipes", "coins", "diamonds", "puzzle", "ingredients"];

    [Fact]
    public async Task Each_spin_costs_one_energy_and_pays_what_it_announces()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var before = (await server.ReadAsync(client.DeviceId))!;
        int coinsWon = 0, diamondsWon = 0;

        // Twenty spins use up the 20 energy of a new player. The clock stands still meanwhile, so
        // no point is refilled and spin n leaves exactly 20 - n.
        for (var spin = 1; spin <= 20; spin++)
        {
            var reply = await client.PostAsync("/slotmachineplay");
            Assert.Contains(reply.Str("reward"), SpinRewards);
            Assert.Equal(20 - spin, reply.Player().Int("energy"));
            // Added up on every spin, whatever the reward, so a payment made under another
            // reward's name still counts in the final balance.
            coinsWon += reply.Int("coins");
            diamondsWon += reply.Int("diamonds");
            if (reply.Str("reward") == "recipes") Assert.Single(reply["recipes"]!.AsArray());
            if (reply.Str("reward") == "ingredients") Assert.InRange(Assert.Single(reply["ingredients"]!.AsArray()).Int("nb"), 1, 3);
            // The reply gives the piece count after the spin. A count of 0 means the set was
            // completed and started over, which brings one recipe; any other count brings none.
            if (reply.Str("reward") == "puzzle") Assert.Equal(reply.Int("puzzle") == 0 ? 1 : 0, reply["recipes"]!.AsArray().Count);
        }
        // The spin after the last point is refused, and energy stays at 0 instead of going
        // negative.
        var empty = await client.PostAsync("/slotmachineplay");
        Assert.Equal(("error", "nothing", 0), (empty.Str("result"), empty.Str("reward"), empty.Player().Int("energy")));

        var after = (await server.ReadAsync(client.DeviceId))!;
        Assert.Equal(before.Coins + coinsWon, after.Coins);
        Assert.Equal(before.Diamonds + diamondsWon, after.Diamonds);
    }

    [Fact]
    public async Task Energy_refills_one_point_every_ten_minutes_of_server_time_up_to_twenty()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        for (var i = 0; i < 3; i++) await client.PostAsync("/slotmachineplay");

        // Asks through `/upgrades`, because its reply carries the player without spending energy.
        async Task<(int, int)> Energy()
        {
            var player = (await client.PostAsync("/upgrades")).Player();
            return (player.Int("energy"), player.Int("next_reload"));
        }

        Assert.Equal((17, 600), await Energy());
        server.Clock.AdvanceSeconds(599);
        Assert.Equal((17, 1), await Energy());
        server.Clock.AdvanceSeconds(1);
        Assert.Equal((18, 600), await Energy());
        // After 250 of the 600 seconds a spin takes 18 down to 17, and 600 - 250 = 350 remain:
        // spending does not restart a countdown already running.
        server.Clock.AdvanceSeconds(250);
        await client.PostAsync("/slotmachineplay");
        Assert.Equal((17, 350), await Energy());
        // Ten hours would be worth 60 points, but energy stops at 20, and a full player reads 600
        // for the next reload.
        server.Clock.AdvanceSeconds(10 * 3600);
        Assert.Equal((20, 600), await Energy());
    }

    [Fact]
    public async Task The_daily_gift_comes_once_per_calendar_day()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();

        var gift = await client.PostAsync("/dailyGift");
        Assert.Equal("ok", gift.Str("result"));
        Assert.Contains(gift.Str("reward"), new[] { "recipe", "puzzle", "ingredient", "coins" });
        Assert.Equal(0, gift.Player().Int("dailybonus"));
        // Kept to show that the refused second claim leaves the coins alone.
        var coinsAfter = gift.Player().Int("coins");

        var again = await client.PostAsync("/dailyGift");
        Assert.Equal("error", again.Str("result"));
        Assert.Equal(coinsAfter, again.Player().Int("coins"));

        // A full 24 hours reaches the next calendar date whatever hour the clock started at.
        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1, (await client.InitAsync()).Player().Int("dailybonus"));
        Assert.Equal("ok", (await client.PostAsync("/dailyGift")).Str("result"));
    }

    [Fact]
    public async Task Gift_rewards_carry_the_members_of_their_kind()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var seen = new HashSet<string>();
        // Draws one gift a day until all four kinds have been seen, giving up after 40 days; the
        // final count then fails the test.
        for (var day = 0; day < 40 && seen.Count < 4; day++)
        {
            var gift = await client.PostAsync("/dailyGift");
            seen.Add(gift.Str("reward"));
            switch (gift.Str("reward"))
            {
                case "coins": Assert.InRange(gift.Int("coins"), 50, 100); break;
                case "recipe": Assert.Single(gift["recipes"]!.AsArray()); break;
                case "ingredient": Assert.Single(gift["ingredients"]!.AsArray()); break;
                case "puzzle":
                    // The piece count in the gift must agree with the player's own, including the
                    // 0 that comes with a completed recipe.
                    Assert.Equal(gift.Int("puzzle"), gift.Player().Int("puzzlepieces"));
                    Assert.Equal(gift.Int("puzzle") == 0 ? 1 : 0, gift["recipes"]!.AsArray().Count);
                    break;
            }
            server.Clock.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public async Task The_fourth_puzzle_piece_completes_a_recipe_the_player_lacked()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // With three pieces already held, the next one completes the set. The last menu reached is
        // set to 3, which limits the recipes that may be given.
        await server.EditAsync(client.DeviceId, s => { s.PuzzlePieces = 3; s.LastMenu = 3; });
        for (var day = 0; day < 60; day++)
        {
            var gift = await client.PostAsync("/dailyGift");
            // Advances before the `continue` below, otherwise a gift of another kind would leave
            // the next claim on the same day and refused.
            server.Clock.Advance(TimeSpan.FromDays(1));
            if (gift.Str("reward") != "puzzle") continue;
            Assert.Equal(0, gift.Int("puzzle"));
            var recipe = Assert.Single(gift["recipes"]!.AsArray())!;
            Assert.True(recipe["new"]!.GetValue<bool>());
            Assert.InRange(recipe.Int("id"), 1, 10); // one of the three menus reached
            return;
        }
        // Reached only if no gift was a puzzle piece, so the test can't pass without having
        // checked one.
        Assert.Fail("no puzzle piece in 60 daily gifts");
    }

    [Fact]
    public async Task Gifts_that_are_not_waiting_are_refused_without_paying()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        // A new player has none of these three gifts waiting, and must keep the 500 coins it
        // started with.
        foreach (var path in new[] { "/bonusGift", "/getOneGift", "/helpsGift" })
        {
            var reply = await client.PostAsync(path);
            Assert.Equal("error", reply.Str("result"));
            Assert.Equal(500, reply.Player().Int("coins"));
        }
    }
}
