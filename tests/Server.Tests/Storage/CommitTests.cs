/*
 * Runs change sets against a real store and checks both the outcome and what the database holds
 * afterwards. Each test opens a migrated store with OpenAsync, commits a NewPlayer, takes the id
 * from CreatedPlayerId and then commits updates to it. The version ties it together: a created
 * player starts at 1, an update names the version it was read at, a match raises it by one and a
 * mismatch gives Conflict. CreateStorage is virtual, so a subclass can run the same tests on
 * another engine.
 */
using Yumlira.Server.Storage;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>
/// Commits arriving together: SQLite writes them in one transaction, PostgreSQL each on its own. Either way a
/// refused change set is the only one refused, and nothing of it is written.
/// </summary>
public class CommitTests
{
    protected virtual ITestStorage CreateStorage() => new SqliteTestStorage();

    [Fact]
    public async Task A_refused_change_set_among_many_leaves_the_others_written_and_writes_nothing_itself()
    {
        await using var opened = await OpenAsync();
        var store = opened.Store;
        var ids = new List<long>();
        for (var i = 0; i < 8; i++)
        {
            var create = new ChangeSet { Created = new NewPlayer("commit-" + i, "{\"coins\":1}") };
            Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(create, CancellationToken.None));
            // The id is read only after the commit, which is what fills it in.
            ids.Add(create.CreatedPlayerId);
        }

        // All at once, so they share the writer's batch: good updates around a stale one, a taken device and a
        // created player whose device is taken (its player row must not survive either).
        var stale = Update(ids[3], version: 7, "{\"coins\":666}");
        var takenDevice = new ChangeSet { Created = new NewPlayer("commit-0", "{\"coins\":555}") };
        // Player 3 is left out because the stale update aims at it. Each good update writes the
        // player's own id as its coins, so a state that landed on the wrong row would show.
        var good = ids.Where((_, i) => i != 3).Select(id => Update(id, version: 1, $"{{\"coins\":{id}}}")).ToList();
        // The asserts below rely on these positions: good updates at 0 to 2, the stale one at 3,
        // the taken device at 4, the other four good ones at 5 to 8. ToList starts all nine before
        // any is awaited.
        var commits = good.Take(3).Select(Commit).Append(Commit(stale)).Append(Commit(takenDevice))
            .Concat(good.Skip(3).Select(Commit)).ToList();
        // WhenAll returns outcomes in the order of the tasks, not of their completion, so the
        // indexes stay valid.
        var outcomes = await Task.WhenAll(commits);

        Assert.Equal(CommitOutcome.Conflict, outcomes[3]);
        Assert.Equal(CommitOutcome.Conflict, outcomes[4]);
        Assert.All(outcomes.Where((_, i) => i is not (3 or 4)), o => Assert.Equal(CommitOutcome.Committed, o));
        foreach (var id in ids.Where((_, i) => i != 3))
        {
            var row = (await store.FindByIdAsync(id, CancellationToken.None))!;
            Assert.Equal((2L, $"{{\"coins\":{id}}}"), (row.Version, row.State));
        }
        // The stale update named version 7 while the row was at 1, so both version and state must
        // be as created.
        var untouched = (await store.FindByIdAsync(ids[3], CancellationToken.None))!;
        Assert.Equal((1L, "{\"coins\":1}"), (untouched.Version, untouched.State));
        Assert.Equal(ids[0], (await store.FindByDeviceAsync("commit-0", CancellationToken.None))!.Id);
        // A player row left behind by the refused creation would be expected at the next id, so
        // this lookup must come back empty.
        Assert.Null(await store.FindByIdAsync(ids.Max() + 1, CancellationToken.None));

        Task<CommitOutcome> Commit(ChangeSet changes) => store.CommitAsync(changes, CancellationToken.None);
    }

    [Fact]
    public async Task Two_writes_of_one_player_read_at_the_same_version_commit_once()
    {
        await using var opened = await OpenAsync();
        var store = opened.Store;
        var create = new ChangeSet { Created = new NewPlayer("twice", "{}") };
        await store.CommitAsync(create, CancellationToken.None);

        // All six name version 1. The first one written moves the row to 2, after which the other
        // five no longer match.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 6)
            .Select(n => store.CommitAsync(Update(create.CreatedPlayerId, 1, $"{{\"coins\":{n}}}"), CancellationToken.None)));

        // Single hands back the index that matched, which is also the coins value that commit
        // wrote, so the row can be checked against the winner whichever it was.
        var winner = Assert.Single(Enumerable.Range(0, 6), n => outcomes[n] == CommitOutcome.Committed);
        var row = (await store.FindByIdAsync(create.CreatedPlayerId, CancellationToken.None))!;
        Assert.Equal((2L, $"{{\"coins\":{winner}}}"), (row.Version, row.State));
    }

    [Fact]
    public async Task Repeated_commits_write_each_its_own_values_as_a_column_goes_from_null_to_text_and_back()
    {
        await using var opened = await OpenAsync();
        var store = opened.Store;
        var create = new ChangeSet { Created = new NewPlayer("again", "{}") };
        await store.CommitAsync(create, CancellationToken.None);
        var id = create.CreatedPlayerId;

        // The same statements over and over, as play sends them, their values changing kind between runs.
        string[] fbIds = ["", "", "fb-1", "fb-1", "", "fb-2", "", ""];
        // The list steps through null to null, null to text, the same text again, text to null and
        // a different text, since an empty fb id is stored as NULL. A value kept from an earlier
        // run would show in the row read back.
        for (var n = 0; n < fbIds.Length; n++)
        {
            var changes = new ChangeSet();
            // Creation leaves version 1 and each pass adds one, so pass n names n + 1 and leaves n
            // + 2: pass 0 goes from 1 to 2, pass 7 from 8 to 9.
            changes.Updates.Add(new PlayerUpdate(id, n + 1, fbIds[n], $"{{\"coins\":{n}}}"));
            changes.Ledger.Add(new LedgerEntry(id, "coins", -n, n % 2 == 0 ? "spin" : "buy"));
            Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(changes, CancellationToken.None));
            var row = (await store.FindByIdAsync(id, CancellationToken.None))!;
            Assert.Equal((n + 2L, fbIds[n], $"{{\"coins\":{n}}}"), (row.Version, row.FbId, row.State));
            Assert.Equal(n + 2L, (await store.CheckByIdAsync(id, n + 2L, CancellationToken.None))!.Version);
        }
        var deltas = await opened.Storage.QueryAsync("SELECT delta FROM ledger WHERE player_id = @p ORDER BY id;", ("@p", id));
        // Pass 0 notes a delta of 0, which must be a row like the others: 0, -1, down to -7 in
        // commit order.
        Assert.Equal(Enumerable.Range(0, fbIds.Length).Select(n => (long)-n), deltas.Select(r => Convert.ToInt64(r[0])));
    }

    [Fact]
    public async Task A_change_set_whose_update_is_stale_writes_none_of_the_rows_beside_it()
    {
        await using var opened = await OpenAsync();
        var store = opened.Store;
        var create = new ChangeSet { Created = new NewPlayer("beside", "{}") };
        await store.CommitAsync(create, CancellationToken.None);
        var id = create.CreatedPlayerId;

        // Fills every kind of row beside the update, with the version worked into the device and
        // visitor names, so that leftovers of the refused set can be told from rows of the
        // accepted one.
        ChangeSet SpendWithLedger(long version)
        {
            var changes = Update(id, version, $"{{\"coins\":{version}}}");
            changes.Ledger.Add(new LedgerEntry(id, "coins", -5, "test"));
            changes.NewDevices.Add(("beside-" + version, id));
            changes.Visits.Add(new LinkVisit("bonus", id, "visitor-" + version, "2026-12-23"));
            return changes;
        }
        // The refused set goes first: the player is at version 1, so 5 conflicts, and the commit
        // naming 1 succeeds only if the refusal left the version alone.
        Assert.Equal(CommitOutcome.Conflict, await store.CommitAsync(SpendWithLedger(5), CancellationToken.None));
        Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(SpendWithLedger(1), CancellationToken.None));

        // Both sets carry the same ledger values, so the count is what shows that the refused one
        // wrote nothing.
        Assert.Single(await opened.Storage.QueryAsync("SELECT delta FROM ledger WHERE player_id = @p;", ("@p", id)));
        Assert.Null(await store.FindByDeviceAsync("beside-5", CancellationToken.None));
        Assert.Equal(id, (await store.FindByDeviceAsync("beside-1", CancellationToken.None))!.Id);
        Assert.False(await store.VisitExistsAsync(new LinkVisit("bonus", id, "visitor-5", "2026-12-23"), CancellationToken.None));
        Assert.Equal(2L, (await store.FindByIdAsync(id, CancellationToken.None))!.Version);
    }

    [Fact]
    public async Task Ledger_rows_of_change_sets_written_together_land_with_their_players_in_order_and_none_of_a_refused_one()
    {
        await using var opened = await OpenAsync();
        var store = opened.Store;
        var ids = new List<long>();
        for (var i = 0; i < 6; i++)
        {
            var create = new ChangeSet { Created = new NewPlayer("ledger-" + i, "{}") };
            await store.CommitAsync(create, CancellationToken.None);
            ids.Add(create.CreatedPlayerId);
        }

        // Enough rows that a batch's ledger takes more than one statement, a stale change set among them, and a
        // created player whose rows name it only once it is written.
        ChangeSet Spend(long id, long version, int rows)
        {
            var changes = Update(id, version, "{}");
            // Deltas run from -1 down to -rows, so the order the rows were noted in can be read
            // from their values.
            for (var r = 0; r < rows; r++) changes.Ledger.Add(new LedgerEntry(id, "coins", -(r + 1), "spin"));
            return changes;
        }
        var created = new ChangeSet { Created = new NewPlayer("ledger-new", "{}") };
        // The player has no id yet, so the entry carries the CreatedPlayer marker, and the store
        // must write the real id in its place, as the expected rows check.
        created.Ledger.Add(new LedgerEntry(LedgerEntry.CreatedPlayer, "coins", 50, "start"));
        // Index 2 names version 9 and is refused. The other five bring 30 rows each and the
        // created player one, so 151 rows are expected.
        var sets = ids.Select((id, i) => Spend(id, i == 2 ? 9 : 1, 30)).Append(created).ToList();
        var outcomes = await Task.WhenAll(sets.Select(c => store.CommitAsync(c, CancellationToken.None)));

        Assert.Equal(CommitOutcome.Conflict, outcomes[2]);
        Assert.All(outcomes.Where((_, i) => i != 2), o => Assert.Equal(CommitOutcome.Committed, o));
        var rows = await opened.Storage.QueryAsync("SELECT player_id, delta FROM ledger ORDER BY id;");
        var expected = ids.Where((_, i) => i != 2).SelectMany(id => Enumerable.Range(1, 30).Select(r => (id, -(long)r)))
            .Append((created.CreatedPlayerId, 50L)).ToList();
        // Change sets written together may land in any order among themselves, so both sides are
        // sorted by player and then from -1 down to -30. This compares which rows exist; the loop
        // below checks their order.
        Assert.Equal(expected.OrderBy(e => e.Item1).ThenBy(e => -e.Item2),
            rows.Select(r => (Convert.ToInt64(r[0]), Convert.ToInt64(r[1]))).OrderBy(e => e.Item1).ThenBy(e => -e.Item2));
        // Each player's rows keep the order they were noted in.
        foreach (var id in ids.Where((_, i) => i != 2))
            Assert.Equal(Enumerable.Range(1, 30).Select(r => -(long)r),
                rows.Where(r => Convert.ToInt64(r[0]) == id).Select(r => Convert.ToInt64(r[1])));
    }

    /// <summary>
    /// Plain ASCII without an fb id, accents and an emoji that take more UTF-8 bytes than
    /// characters, and JSON escapes with 5,000 characters of padding. The escapes must come back as
    /// written, not decoded.
    /// </summary>
    public static TheoryData<string, string> StoredTexts => new()
    {
        { "{\"coins\":12,\"language\":\"en\"}", "" },
        { "{\"fbName\":\"Zoë Crème-Brûlée 🍰\",\"coins\":3}", "fb-4242" },
        { "{\"fbName\":\"\\u0022quoted\\u0022 and \\\\ back\",\"pad\":\"" + new string('x', 5000) + "\"}", "" },
    };

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public async Task A_state_written_from_its_utf8_bytes_reads_back_as_the_same_text(string state, string fbId)
    {
        await using var opened = await OpenAsync();
        var store = opened.Store;
        var create = new ChangeSet { Created = new NewPlayer("utf8-state", "{}") };
        await store.CommitAsync(create, CancellationToken.None);
        var id = create.CreatedPlayerId;

        var text = new PooledStateText(System.Text.Encoding.UTF8.GetBytes(state));
        var changes = new ChangeSet();
        changes.Updates.Add(new PlayerUpdate(id, 1, fbId, text));
        changes.Ledger.Add(new LedgerEntry(id, "coins", 7, "gift"));
        Assert.Equal(CommitOutcome.Committed, await store.CommitAsync(changes, CancellationToken.None));
        // Released only once the commit has been awaited, because the change set refers to this
        // text until then.
        text.Release();

        var row = (await store.FindByIdAsync(id, CancellationToken.None))!;
        Assert.Equal((2L, state), (row.Version, row.State));
        var stored = Assert.Single(await opened.Storage.QueryAsync("SELECT fb_id, state FROM players WHERE id = @p;", ("@p", id)));
        // An empty fb id must be NULL in the column itself, which the store's own read would not
        // show, as it gives an empty string back.
        Assert.Equal(fbId == "" ? null : fbId, stored[0] is DBNull ? null : stored[0]);
        Assert.Equal(state, stored[1]);
        var ledger = Assert.Single(await opened.Storage.QueryAsync("SELECT currency, delta, reason FROM ledger WHERE player_id = @p;", ("@p", id)));
        Assert.Equal(("coins", 7L, "gift"), ((string)ledger[0]!, Convert.ToInt64(ledger[1]), (string)ledger[2]!));
        if (fbId != "") Assert.Equal(id, (await store.FindByFbIdAsync(fbId, CancellationToken.None))!.Id);
    }

    private sealed class OpenedStore(ITestStorage storage, IGameStore store) : IAsyncDisposable
    {
        public IGameStore Store => store;
        public ITestStorage Storage => storage;

        public async ValueTask DisposeAsync()
        {
            // The store goes first, while the storage it was opened on still exists.
            await store.DisposeAsync();
            await storage.DisposeAsync();
        }
    }

    /// <summary>A migrated store on fresh storage (a storage that cannot run on this machine skips the test).</summary>
    private async Task<OpenedStore> OpenAsync()
    {
        var storage = CreateStorage();
        var store = storage.OpenStore(TimeProvider.System);
        // Migration has to come before the first commit, since it creates the tables on the fresh
        // storage.
        await store.MigrateAsync(CancellationToken.None);
        return new OpenedStore(storage, store);
    }

    /// <summary>
    /// A change set with a single update. The version is the one the caller claims to have read, so
    /// a wrong one makes the set stale; the empty fb id means the player has none.
    /// </summary>
    private static ChangeSet Update(long id, long version, string state)
    {
        var changes = new ChangeSet();
        changes.Updates.Add(new PlayerUpdate(id, version, "", state));
        return changes;
    }
}
