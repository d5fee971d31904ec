/*
 * Migrates a fresh database, takes it back to schema 6 by SQL, gives it 3,000 ledger rows for two
 * players and migrates it again. The migration must copy those rows into ledger_by_player and
 * record the last filed id in ledger_rollup. Another 40 rows are then committed through the store,
 * and the operator console's pages, balance and currencies must cover filed and unfiled rows
 * alike.
 */
using Microsoft.Data.Sqlite;
using Yumlira.Server.Admin;
using Yumlira.Server.Storage;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>A SQLite database of schema 6 with ledger rows: migrating files every row by player, and the console reads them all.</summary>
public class LedgerMigrationTests
{
    [Fact]
    public async Task A_version_6_ledger_is_filed_whole_and_new_rows_read_after_it()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        await using (var fresh = storage.OpenStore(TimeProvider.System)) await fresh.MigrateAsync(CancellationToken.None);
        // Back to schema 6 as it shipped: the ledger indexed on (player_id, id), no filing tables; then rows in it.
        await using (var db = (SqliteConnection)await storage.OpenAsync())
        {
            // Both the tables and the version rows above 6 have to go: the version rows decide
            // that the next migration runs step 7 again, and that step needs the tables absent.
            Execute(db, "DROP TABLE ledger_by_player; DROP TABLE ledger_rollup; CREATE INDEX ledger_player_newest ON ledger(player_id, id);" +
                        "DELETE FROM schema_version WHERE version > 6;");
            Execute(db, "INSERT INTO players (id, version, fb_id, state, created_at, updated_at) VALUES (201, 1, NULL, '{}', 0, 0), (202, 1, NULL, '{}', 0, 0);" +
                        "INSERT INTO devices (device_id, player_id) VALUES ('old-201', 201), ('old-202', 202);");
            // The ledger is empty, so ids equal i. Even ones go to player 201 and odd ones to 202,
            // each fifth is energy, and deltas run from -4 to 4.
            Execute(db, "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 3000) " +
                        "INSERT INTO ledger (player_id, currency, delta, reason, at) " +
                        "SELECT 201 + i % 2, CASE WHEN i % 5 = 0 THEN 'energy' ELSE 'coins' END, i % 9 - 4, 'old', i FROM n;");
        }

        var store = storage.OpenStore(TimeProvider.System);
        await using (store)
        {
            await store.MigrateAsync(CancellationToken.None);
            var later = new ChangeSet();
            // A change set may hold ledger rows alone; with no update in it there is no version to
            // match.
            for (var r = 0; r < 40; r++) later.Ledger.Add(new LedgerEntry(201, "coins", 1, "new"));
            Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(later, CancellationToken.None));
        }

        Assert.Equal(7L, Convert.ToInt64((await storage.QueryAsync("SELECT MAX(version) FROM schema_version;"))[0][0]));
        Assert.Empty(await storage.QueryAsync("SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'ledger';"));
        // The mark stays at 3000, so the 40 later rows are still unfiled when the console reads.
        Assert.Equal(3000L, Convert.ToInt64((await storage.QueryAsync("SELECT up_to FROM ledger_rollup;"))[0][0]));
        Assert.Equal(
            (await storage.QueryAsync("SELECT player_id, id, currency, delta FROM ledger WHERE id <= 3000 ORDER BY player_id, id;")).Select(Show),
            (await storage.QueryAsync("SELECT player_id, id, currency, delta FROM ledger_by_player ORDER BY player_id, id;")).Select(Show));

        var console = new OperatorStore(async _ => await storage.OpenAsync());
        // A before of 0 starts at the newest row, and 50 reaches ten rows past the 40 new ones
        // into the filed part.
        var newest = await console.LedgerPageAsync(201, null, 0, 50, CancellationToken.None);
        // The 40 new rows first (the unfiled tail), then the newest old ones (filed by the migration).
        Assert.Equal(Enumerable.Repeat("new", 40).Concat(Enumerable.Repeat("old", 10)), newest.Select(r => r.Reason));
        Assert.Equal(Enumerable.Range(0, 40).Select(i => newest[0].Id - i), newest.Take(40).Select(r => r.Id));
        // Player 201 owns the even ids, hence 3000 and then 2998.
        Assert.Equal(new[] { 3000L, 2998 }, newest.Skip(40).Take(2).Select(r => r.Id));
        var coins = await storage.QueryAsync("SELECT SUM(delta) FROM ledger WHERE player_id = 201 AND currency = 'coins';");
        // The balance runs up to and including the given id, so the newest id must give the full
        // sum.
        Assert.Equal(Convert.ToInt64(coins[0][0]), await console.LedgerBalanceAsync(201, "coins", newest[0].Id, CancellationToken.None));
        Assert.Equal(["coins", "energy"], await console.LedgerCurrenciesAsync(202, CancellationToken.None));
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Show(object[] row) => string.Join(" ", row);
}
