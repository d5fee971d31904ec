using Yumlira.Server.Storage;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>The game's store alone doing the game's write (one player row, version checked), in-process: held against the raw engine.</summary>
public static class StoreWrites
{
    /// <param name="ledgerRows">Ledger rows beside each write, as the game's writes carry them (1.8–1.9 in its mix).</param>
    public static async Task<LatencyStats> MeasureAsync(Backend backend, string stateJson, int workers, TimeSpan warmUp, TimeSpan duration,
        int ledgerRows = 0)
    {
        await using var store = backend.OpenStore();
        await store.MigrateAsync(CancellationToken.None);
        var ids = new long[workers];
        var versions = new long[workers];
        for (var w = 0; w < workers; w++)
        {
            var create = new ChangeSet { Created = new NewPlayer("store-" + Guid.NewGuid().ToString("N"), stateJson) };
            await store.CommitAsync(create, CancellationToken.None);
            (ids[w], versions[w]) = (create.CreatedPlayerId, 1);
        }
        var counter = 0;
        return await Workers.RunAsync("store write", workers, warmUp, duration, async w =>
        {
            var changes = new ChangeSet();
            var json = stateJson.Replace("\"coins\":", "\"coins\":" + (Interlocked.Increment(ref counter) % 7));
            changes.Updates.Add(new PlayerUpdate(ids[w], versions[w], "", json));
            for (var r = 0; r < ledgerRows; r++) changes.Ledger.Add(new LedgerEntry(ids[w], r % 2 == 0 ? "coins" : "energy", -(r % 5 + 1), "spin"));
            var ok = await store.CommitAsync(changes, CancellationToken.None) == CommitOutcome.Committed;
            if (ok) versions[w]++;
            return ok;
        });
    }
}
