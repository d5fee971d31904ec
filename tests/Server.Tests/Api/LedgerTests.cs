using Microsoft.Data.Sqlite;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Api;

/// <summary>Support can answer "where did my coins go": every change of a player's holdings has its ledger row.</summary>
public class LedgerTests
{
    [Fact]
    public async Task Each_change_of_holdings_is_written_to_the_ledger_with_the_request()
    {
        var storage = new SqliteTestStorage();
        await using var server = await TestServer.StartAsync(storage);
        var client = await server.NewPlayerAsync();
        var id = (await client.InitAsync()).Player().Int("id");
        Assert.Equal("ok", (await client.PostAsync("/buyIngredient", ("ingredient", "2"))).Str("result"));
        await client.PostAsync("/slotmachineplay");
        Assert.Equal("error", (await client.PostAsync("/buyItem", ("key", "50_diamonds"))).Str("result")); // 5,000 coins: refused, no row

        await using var db = new SqliteConnection($"Data Source={storage.Path_};Mode=ReadOnly;Pooling=false");
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT currency, delta, reason, at FROM ledger WHERE player_id = $p ORDER BY id;";
        read.Parameters.AddWithValue("$p", id);
        using var rows = read.ExecuteReader();
        var ledger = new List<(string, long, string)>();
        while (rows.Read())
        {
            ledger.Add((rows.GetString(0), rows.GetInt64(1), rows.GetString(2)));
            Assert.Equal(server.Clock.GetUtcNow().ToUnixTimeSeconds(), rows.GetInt64(3));
        }
        Assert.Equal([("coins", -9L, "market"), ("ingredient:2", 3L, "market"), ("energy", -1L, "spin")], ledger.Take(3));
        Assert.All(ledger.Skip(3), row => Assert.Equal("spin", row.Item3));
        var state = await server.ReadAsync(client.DeviceId);
        Assert.Equal(state.Coins, 500 + ledger.Where(r => r.Item1 == "coins").Sum(r => r.Item2));
    }
}
