using Yumlira.Server.Admin;
using Yumlira.Server.Storage;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>
/// The console's ledger reads (a player's pages newest first, balances, currencies) give exactly what the ledger
/// holds, whether the rows were filed by player already or still sit in the unfiled tail (SQLite), or the engine
/// never files (PostgreSQL).
/// </summary>
public class LedgerReadsTests
{
    protected virtual ITestStorage CreateStorage() => new SqliteTestStorage();

    private const int RowsPerCommit = 100;

    [Fact]
    public async Task Pages_balances_and_currencies_read_every_row_once_across_filed_and_unfiled_rows()
    {
        var storage = CreateStorage();
        await using var _ = storage;
        var players = new List<long>();
        // Two runs of the store, the first stopped while it files: the second takes the unfiled rows back from the
        // ledger and files them again (some twice) before its own. One commit after another, as play sends them;
        // diamonds only among the oldest rows, puzzle pieces only among the newest.
        for (var run = 0; run < 2; run++)
        {
            var store = storage.OpenStore(TimeProvider.System);
            await using (store)
            {
                await store.MigrateAsync(CancellationToken.None);
                for (var i = 0; i < 3 && run == 0; i++)
                {
                    var create = new ChangeSet { Created = new NewPlayer("ledger-reads-" + i, "{}") };
                    Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(create, CancellationToken.None));
                    players.Add(create.CreatedPlayerId);
                }
                for (var c = 0; c < (run == 0 ? 115 : 45); c++)
                    foreach (var player in players)
                    {
                        var changes = new ChangeSet();
                        for (var r = 0; r < RowsPerCommit; r++)
                            changes.Ledger.Add(new LedgerEntry(player, r % 3 == 0 ? "energy" : "coins", r % 7 - 3, $"test {run} {c}"));
                        if (run == 0 && c == 0 && player == players[0]) changes.Ledger.Add(new LedgerEntry(player, "diamonds", 4, "early"));
                        if (run == 1 && c == 44 && player == players[1]) changes.Ledger.Add(new LedgerEntry(player, "puzzle", 1, "late"));
                        Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(changes, CancellationToken.None));
                    }
            }
        }

        var filed = Convert.ToInt64((await storage.QueryAsync("SELECT up_to FROM ledger_rollup;"))[0][0]);
        var newest = Convert.ToInt64((await storage.QueryAsync("SELECT MAX(id) FROM ledger;"))[0][0]);
        if (storage is SqliteTestStorage)
        {
            // Some rows filed, some not: the reads below cross the boundary.
            Assert.InRange(filed, 1, newest - 1);
            // Every row up to the mark filed once, and whatever was filed ahead of it is the ledger's row exactly.
            var filedRows = await storage.QueryAsync("SELECT player_id, id, currency, delta FROM ledger_by_player WHERE id <= @w ORDER BY id;", ("@w", filed));
            var ledgerRows = await storage.QueryAsync("SELECT player_id, id, currency, delta FROM ledger WHERE id <= @w ORDER BY id;", ("@w", filed));
            Assert.Equal(ledgerRows.Select(Show), filedRows.Select(Show));
            Assert.Empty(await storage.QueryAsync("SELECT b.id FROM ledger_by_player b LEFT JOIN ledger l ON l.id = b.id " +
                "WHERE l.id IS NULL OR l.player_id <> b.player_id OR l.currency <> b.currency OR l.delta <> b.delta;"));
        }
        else Assert.Equal(0, filed);

        var console = new OperatorStore(async _ => await storage.OpenAsync());
        foreach (var player in players)
            foreach (var currency in new[] { null, "coins", "puzzle" })
            {
                var expected = currency is null
                    ? await storage.QueryAsync("SELECT id, currency, delta FROM ledger WHERE player_id = @p ORDER BY id DESC;", ("@p", (object)player))
                    : await storage.QueryAsync("SELECT id, currency, delta FROM ledger WHERE player_id = @p AND currency = @c ORDER BY id DESC;",
                        ("@p", (object)player), ("@c", currency));
                var read = new List<LedgerRow>();
                // An odd page size, so a page straddles the filed mark.
                for (long before = 0; ;)
                {
                    var page = await console.LedgerPageAsync(player, currency, before, 97, CancellationToken.None);
                    read.AddRange(page);
                    if (page.Count < 97) break;
                    before = page[^1].Id;
                }
                Assert.Equal(expected.Select(r => $"{r[0]} {r[1]} {r[2]}"), read.Select(r => $"{r.Id} {r.Currency} {r.Delta}"));
            }

        foreach (var upTo in new[] { 1, filed, filed + 1, newest / 2, newest })
        {
            var sum = await storage.QueryAsync("SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE player_id = @p AND currency = 'coins' AND id <= @i;",
                ("@p", players[2]), ("@i", upTo));
            Assert.Equal(Convert.ToInt64(sum[0][0]), await console.LedgerBalanceAsync(players[2], "coins", upTo, CancellationToken.None));
        }
        Assert.Equal(["coins", "diamonds", "energy"], await console.LedgerCurrenciesAsync(players[0], CancellationToken.None));
        Assert.Equal(["coins", "energy", "puzzle"], await console.LedgerCurrenciesAsync(players[1], CancellationToken.None));
    }

    private static string Show(object[] row) => string.Join(" ", row);
}
