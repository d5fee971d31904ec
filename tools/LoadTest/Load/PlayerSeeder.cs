using Yumlira.Server.Storage;
using Yumlira.Tools.LoadTest.Client;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>Fills the database with players up to a count, each with a known device, through the store while no server runs.</summary>
public static class PlayerSeeder
{
    public static async Task SeedAsync(Backend backend, string stateJson, int from, int to)
    {
        await using var store = backend.OpenStore();
        await store.MigrateAsync(CancellationToken.None);
        await Parallel.ForEachAsync(Enumerable.Range(from, to - from), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (n, ct) =>
        {
            var created = new ChangeSet { Created = new NewPlayer(SignedForms.SeededDevice(n), stateJson) };
            if (await store.CommitAsync(created, ct) != CommitOutcome.Committed)
                throw new InvalidOperationException("seeding a player failed");
        });
    }
}
