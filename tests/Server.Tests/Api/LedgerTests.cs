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

        var rows = await server.Storage.QueryAsync("SELECT currency, delta, reason, at FROM ledger WHERE player_id = @p ORDER BY id;", ("@p", (long)id));
        var ledger = rows.Select(r => ((string)r[0], Convert.ToInt64(r[1]), (string)r[2])).ToList();
        Assert.All(rows, r => Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), Convert.ToInt64(r[3])));
        Assert.Equal([("coins", -9L, "market"), ("ingredient:2", 3L, "market"), ("energy", -1L, "spin")], ledger.Take(3));
        Assert.All(ledger.Skip(3), row => Assert.Equal("spin", row.Item3));
        var state = (await server.ReadAsync(client.DeviceId))!;
        Assert.Equal(state.Coins, 500 + ledger.Where(r => r.Item1 == "coins").Sum(r => r.Item2));
    }
}
