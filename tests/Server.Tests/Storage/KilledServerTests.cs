using System.Net;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>A stand-alone server killed (SIGKILL) in the middle of writes keeps every change it acknowledged.</summary>
public class KilledServerTests
{
    [Fact]
    public async Task Every_acknowledged_purchase_is_still_there_after_a_kill_and_restart()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        using var child = await ChildServer.StartAsync(storage.Path_, new Dictionary<string, string?>
        {
            ["YUMLIRA_RateLimitBurst"] = "100000",
            ["Logging__LogLevel__Default"] = "Warning",
        });
        var (server, http) = (child.Process, child.Http);

        var players = Enumerable.Range(0, 6).Select(_ => new SignedClient(() => http, SignedClient.NewDeviceId())).ToList();
        foreach (var p in players) await p.InitAsync();
        var acknowledged = new int[players.Count];
        var total = 0;
        using var stop = new CancellationTokenSource();

        // Each player buys eggs (3 for 9 coins) one request after another until the server dies under it.
        var loops = players.Select((player, i) => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var (status, body) = await player.PostRawAsync("/buyIngredient", ("ingredient", "2"));
                    if (status != HttpStatusCode.OK || !body.Contains("\"result\":\"ok\"")) return;
                    acknowledged[i]++;
                    if (Interlocked.Increment(ref total) == 150) server.Kill(entireProcessTree: true);
                }
                catch (HttpRequestException)
                {
                    return;
                }
            }
        })).ToList();
        await Task.WhenAll(loops);
        stop.Cancel();
        await server.WaitForExitAsync(TestContext.Current.CancellationToken);
        Assert.True(total >= 150, $"only {total} purchases went through before the server stopped");

        await using var reopened = await TestServer.StartAsync(storage);
        for (var i = 0; i < players.Count; i++)
        {
            var state = (await reopened.ReadAsync(players[i].DeviceId))!;
            var bought = (state.Ingredients[2] - 14) / 3;   // a new player holds 14 eggs
            // A purchase in flight at the kill may have been written without its answer arriving: at most one per player.
            Assert.InRange(bought, acknowledged[i], acknowledged[i] + 1);
            Assert.Equal(500 - 9 * bought, state.Coins);
        }
        // Ledger rows are committed with the state they explain: a kill leaves no half of a change.
        await LedgerAudit.AssertEveryPlayerAddsUpAsync(storage);
    }
}
