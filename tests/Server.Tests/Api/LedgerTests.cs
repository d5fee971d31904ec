/*
 * Plays through the game API, then reads the ledger table with SQL and compares it with the stored
 * player. The first two tests pin down particular rows and their order, while the last one runs a
 * longer mixed session and leaves the sums to LedgerAudit. Time moves when a test advances the
 * server's clock, which makes row timestamps and energy refills predictable.
 */
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

/// <summary>Support can answer "where did my coins go": every change of a player's holdings has its ledger row.</summary>
public class LedgerTests : ServerTests
{
    [Fact]
    public async Task Each_change_of_holdings_is_written_to_the_ledger_with_the_request()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        var id = (await client.InitAsync()).Player().Int("id");
        Assert.Equal("ok", (await client.PostAsync("/buyIngredient", ("ingredient", "2"))).Str("result"));
        await client.PostAsync("/slotmachineplay");
        Assert.Equal("error", (await client.PostAsync("/buyItem", ("key", "50_diamonds"))).Str("result")); // 5,000 coins: refused, no row

        // Sorting by id gives the order in which rows were written; the split into opening rows
        // and later rows below depends on it.
        var rows = await server.Storage.QueryAsync("SELECT currency, delta, reason, at FROM ledger WHERE player_id = @p ORDER BY id;", ("@p", (long)id));
        var ledger = rows.Select(r => ((string)r[0], Convert.ToInt64(r[1]), (string)r[2])).ToList();
        // The clock is not advanced in this test, so all rows must carry the same second.
        Assert.All(rows, r => Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), Convert.ToInt64(r[3])));
        var opening = ledger.TakeWhile(r => r.Item3 == "opening").ToList();
        Assert.Equal([("coins", 500L, "opening"), ("diamonds", 10L, "opening"), ("energy", 20L, "opening")], opening.Take(3));
        var played = ledger.Skip(opening.Count).ToList();
        // The purchase writes two rows, one for the coins and one for the ingredient, and the spin
        // starts with its cost of 1 energy. What a spin wins can vary, so later rows are checked
        // by reason alone. That also proves the refused purchase left nothing behind.
        Assert.Equal([("coins", -9L, "market"), ("ingredient:2", 3L, "market"), ("energy", -1L, "spin")], played.Take(3));
        Assert.All(played.Skip(3), row => Assert.Equal("spin", row.Item3));
        var state = (await server.ReadAsync(client.DeviceId))!;
        Assert.Equal(state.Coins, ledger.Where(r => r.Item1 == "coins").Sum(r => r.Item2));
    }

    [Fact]
    public async Task Energy_that_refilled_over_time_is_a_ledger_row_when_it_is_next_spent()
    {
        await using var server = await StartAsync();
        var client = await server.NewPlayerAsync();
        for (var spin = 0; spin < 3; spin++) await client.PostAsync("/slotmachineplay");
        // 1,230 seconds hold two full refill steps of 600; the remaining 30 earn nothing. The
        // earlier spins made room below the maximum, and the next spin records the gain as one row
        // of 2, not two rows of 1.
        server.Clock.AdvanceSeconds(2 * 600 + 30);
        await client.PostAsync("/slotmachineplay");

        var id = (long)(await client.InitAsync()).Player().Int("id");
        var refills = await server.Storage.QueryAsync("SELECT delta FROM ledger WHERE player_id = @p AND reason = 'refill';", ("@p", id));
        Assert.Equal(2L, Convert.ToInt64(Assert.Single(refills)[0]));
        await LedgerAudit.AssertEveryPlayerAddsUpAsync(server.Storage);
    }

    /// <summary>A morning of play by a few players: whatever they did, each one's ledger adds up to what they hold.</summary>
    [Fact]
    public async Task After_a_scripted_session_every_players_ledger_adds_up_to_their_holdings_from_zero()
    {
        await using var server = await StartAsync();
        var players = new List<SignedClient>();
        // All players exist before the first one plays. They share one clock, so each advance of
        // 700 seconds also lets time pass for the others.
        for (var i = 0; i < 3; i++) players.Add(await server.NewPlayerAsync());
        foreach (var client in players)
        {
            var hash = (await client.PostAsync("/cook", ("recipeId", "1"))).Str("hash");
            await client.PostRawAsync("/buyIngredient", ("ingredient", "2"));
            for (var spin = 0; spin < 5; spin++) await client.PostRawAsync("/slotmachineplay");
            await client.PostRawAsync("/dailyGift");
            // Long enough for the 20-second cooking and for one energy step of 600 seconds.
            server.Clock.AdvanceSeconds(700);
            await client.PostRawAsync("/completedcook", ("recipeId", "1"), ("hash", hash));
            // Replies are ignored from here on, since an upgrade or purchase may be refused: the
            // ledger has to add up either way.
            await client.PostRawAsync("/upgrade", ("key", "1"));
            await client.PostRawAsync("/buyItem", ("key", "10_diamonds"));
            await client.PostRawAsync("/slotmachineplay");
            await client.InitAsync();
        }
        // Comparing the count with 3 keeps the audit from passing because it looked at too few
        // players.
        Assert.Equal(3, await LedgerAudit.AssertEveryPlayerAddsUpAsync(server.Storage));
        var reasons = (await server.Storage.QueryAsync("SELECT DISTINCT reason FROM ledger;")).Select(r => (string)r[0]).ToHashSet();
        // The first set must be contained in the second, so further reasons are allowed. This
        // guards against a session in which nothing much happened.
        Assert.Superset(new HashSet<string> { "opening", "refill", "spin", "market" }, reasons);
    }
}
