/*
 * Stops a child server while six players are buying, then compares what it answered with what it
 * stored. Each player's loop counts its confirmed purchases until the server refuses or drops it,
 * and the 100th purchase overall triggers the termination. Once the child has exited, a second
 * server opens the same storage and every player's stored purchases must equal the count kept
 * here.
 */
using System.Net;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Operations;

/// <summary>SIGTERM under load: not ready at once, every request answered is written, the queue drained, exit 0.</summary>
public class ShutdownTests
{
    [Fact]
    public async Task A_server_stopped_under_writes_keeps_every_purchase_it_answered()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        using var child = await ChildServer.StartAsync(storage.Path_, new Dictionary<string, string?>
        {
            ["YUMLIRA_RateLimitBurst"] = "100000",
            ["YUMLIRA_ShutdownDelaySeconds"] = "1",
        });
        var http = child.Http;
        var players = Enumerable.Range(0, 6).Select(_ => new SignedClient(() => http, SignedClient.NewDeviceId())).ToList();
        foreach (var p in players) await p.InitAsync();
        var acknowledged = new int[players.Count];
        var total = 0;
        var signalled = new TaskCompletionSource();

        var loops = players.Select((player, i) => Task.Run(async () =>
        {
            // Each loop sends one request at a time and ends at the first answer that is not a
            // confirmed purchase, so only purchases the server acknowledged are counted.
            while (true)
            {
                try
                {
                    var (status, body) = await player.PostRawAsync("/buyIngredient", ("ingredient", "2"));
                    if (status != HttpStatusCode.OK || !body.Contains("\"result\":\"ok\"")) return;
                    acknowledged[i]++;
                    // The total is shared by all the loops, hence the interlocked step; each
                    // increment returns a different number, so exactly one loop sees 100. The
                    // per-player counts need no such care, as each loop writes only its own slot.
                    if (Interlocked.Increment(ref total) == 100) signalled.TrySetResult();
                }
                catch (HttpRequestException)
                {
                    return; // the server no longer takes connections
                }
            }
        })).ToList();
        await signalled.Task;
        child.Terminate();
        // Within the shutdown delay the server still answers, but no longer as ready.
        await HealthTests.WaitForAsync(async () => (await http.GetAsync("/healthz/ready")).StatusCode == HttpStatusCode.ServiceUnavailable);
        await Task.WhenAll(loops);
        await child.Process.WaitForExitAsync(TestContext.Current.CancellationToken);
        Assert.Equal(0, child.Process.ExitCode);
        Assert.True(!child.Output.Any(l => l.Contains("fail:") || l.Contains("Exception")), string.Join("\n", child.Output));

        await using var reopened = await TestServer.StartAsync(storage);
        for (var i = 0; i < players.Count; i++)
        {
            var state = (await reopened.ReadAsync(players[i].DeviceId))!;
            var bought = EggPurchases.Bought(state.Ingredients[EggPurchases.Egg]);
            // Equality checks both directions: a confirmed purchase that was lost fails, and so
            // does one that was stored but never confirmed.
            Assert.Equal(acknowledged[i], bought);
        }
        await LedgerAudit.AssertEveryPlayerAddsUpAsync(storage);
    }
}
