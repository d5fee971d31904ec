using Yumlira.Server.Players;
using Yumlira.Server.Storage;

namespace Yumlira.Tools.LoadTest;

/// <summary>
/// The storage engine's own rate for the write a game request makes: one player row rewritten with its
/// version check, in-process, by as many writers as the HTTP phase has connections.
/// </summary>
public static class StorageFloor
{
    public static async Task<LatencyStats> MeasureAsync(IGameStore store, string stateJson, int workers, TimeSpan duration)
    {
        var ids = new long[workers];
        var versions = new long[workers];
        for (var w = 0; w < workers; w++)
        {
            var create = new ChangeSet { Created = new NewPlayer("floor-" + Guid.NewGuid().ToString("N"), stateJson) };
            await store.CommitAsync(create, CancellationToken.None);
            ids[w] = create.CreatedPlayerId;
            versions[w] = 1;
        }
        var counter = 0;
        return await LoadRunner.RunAsync("storage write (in-process floor)", workers, duration, TimeSpan.FromSeconds(1), async w =>
        {
            var changes = new ChangeSet();
            var json = stateJson.Replace("\"coins\":", "\"coins\":" + (Interlocked.Increment(ref counter) % 7));
            changes.Updates.Add(new PlayerUpdate(ids[w], versions[w], "", json));
            var ok = await store.CommitAsync(changes, CancellationToken.None) == CommitOutcome.Committed;
            if (ok) versions[w]++;
            return ok;
        });
    }

    public static string TypicalState(Yumlira.Server.Catalog.GameContent content) =>
        PlayerJson.Write(Yumlira.Server.Rules.NewPlayers.Create(new Yumlira.Server.Rules.RuleContext(content, DateTimeOffset.UtcNow, new Random(1))));
}
