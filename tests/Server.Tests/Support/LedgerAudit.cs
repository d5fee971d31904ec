using Yumlira.Server.Players;

namespace Yumlira.Server.Tests.Support;

/// <summary>Adds up the ledger: every player's rows, summed per currency from zero, must give what the player holds.</summary>
public static class LedgerAudit
{
    /// <summary>What a stored player holds, by the ledger's currency names; nothing held reads as absent.</summary>
    public static SortedDictionary<string, long> Holdings(PlayerState state)
    {
        var held = new SortedDictionary<string, long>
        {
            ["coins"] = state.Coins,
            ["diamonds"] = state.Diamonds,
            ["energy"] = state.Energy,
            ["puzzle"] = state.PuzzlePieces,
        };
        foreach (var (id, nb) in state.Ingredients) held["ingredient:" + id] = nb;
        foreach (var (id, nb) in state.Recipes) held["recipe:" + id] = nb;
        foreach (var zero in held.Where(h => h.Value == 0).Select(h => h.Key).ToList()) held.Remove(zero);
        return held;
    }

    /// <summary>Checks every player of the storage; answers how many it checked.</summary>
    public static async Task<int> AssertEveryPlayerAddsUpAsync(ITestStorage storage)
    {
        var players = await storage.QueryAsync("SELECT id, state FROM players ORDER BY id;");
        var sums = await storage.QueryAsync("SELECT player_id, currency, SUM(delta) FROM ledger GROUP BY player_id, currency;");
        var ledger = sums.GroupBy(r => Convert.ToInt64(r[0])).ToDictionary(g => g.Key, g =>
            new SortedDictionary<string, long>(g.Where(r => Convert.ToInt64(r[2]) != 0)
                .ToDictionary(r => (string)r[1], r => Convert.ToInt64(r[2]))));
        Assert.NotEmpty(players);
        foreach (var row in players)
        {
            var id = Convert.ToInt64(row[0]);
            var held = Holdings(PlayerJson.Read((string)row[1]));
            Assert.True(held.SequenceEqual(ledger.GetValueOrDefault(id) ?? new SortedDictionary<string, long>()),
                $"player {id} holds {Show(held)} but the ledger adds up to {Show(ledger.GetValueOrDefault(id))}");
        }
        return players.Count;
    }

    private static string Show(SortedDictionary<string, long>? rows) =>
        rows is null ? "nothing" : string.Join(", ", rows.Select(r => $"{r.Key}={r.Value}"));
}
