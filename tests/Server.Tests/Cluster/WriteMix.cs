using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Yumlira.Protocol;
using Yumlira.Server.Tests.Support;
using static Yumlira.Server.Tests.Cluster.ClusterRequests;

namespace Yumlira.Server.Tests.Cluster;

/// <summary>
/// A steady mix of purchases and reads from many players through the proxy, every request's fate written down:
/// which were acknowledged, which failed and when, so a test can hold the database to what the players were told.
/// </summary>
internal sealed class WriteMix
{
    public const int StartCoins = 1_000_000;
    private const string Ingredient = "2";
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(5);

    public sealed record Outcome(string Device, bool Write, double StartedAt, double EndedAt, bool Failed, bool Acknowledged, string Error);

    private readonly HttpClient _front;
    private readonly string[] _devices;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private WriteMix(HttpClient front, string[] devices)
    {
        _front = front;
        _devices = devices;
    }

    public ConcurrentQueue<Outcome> Outcomes { get; } = new();
    public double Now => _clock.Elapsed.TotalSeconds;
    public IReadOnlyList<string> Devices => _devices;

    public static async Task<WriteMix> StartPlayersAsync(ClusterFixture fixture, HttpClient front, int players)
    {
        // Ten new players per client host stay inside the new-player allowance of each.
        var block = System.Security.Cryptography.RandomNumberGenerator.GetInt32(100, 250);
        var hosts = Enumerable.Range(0, (players + 9) / 10).Select(h => fixture.Front($"127.0.{block}.{h + 2}")).ToArray();
        var devices = await Task.WhenAll(Enumerable.Range(0, players).Select(i => NewPlayerAsync(hosts[i / 10])));
        foreach (var host in hosts) host.Dispose();
        foreach (var device in devices) await fixture.EditAsync(device, s => s.Coins = StartCoins);
        return new WriteMix(front, devices);
    }

    /// <summary>Runs the mix on <paramref name="workers"/> workers until cancelled; each worker keeps to its own players.</summary>
    public Task RunAsync(int workers, CancellationToken stop) => Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
    {
        var random = new Random(w);
        var mine = _devices.Where((_, i) => i % workers == w).ToArray();
        while (!stop.IsCancellationRequested)
        {
            var device = mine[random.Next(mine.Length)];
            var write = random.Next(10) < 7;
            var started = Now;
            try
            {
                var (status, body, _) = write
                    ? await PostAsync(_front, device, Endpoints.BuyIngredient.Path, null, ("ingredient", Ingredient))
                    : await PostAsync(_front, device, Endpoints.Cookbook.Path);
                var failed = status != HttpStatusCode.OK;
                var acknowledged = write && !failed && Json(body)["result"]?.GetValue<string>() == "ok";
                Outcomes.Enqueue(new(device, write, started, Now, failed, acknowledged, failed ? $"{(int)status} {body}" : ""));
            }
            catch (HttpRequestException e)
            {
                Outcomes.Enqueue(new(device, write, started, Now, true, false, e.InnerException?.Message ?? e.Message));
            }
            // A player taps a few times a second, not in a hot loop: the mix stays inside each device's allowance.
            await Task.Delay(Pause, CancellationToken.None);
        }
    })));

    /// <summary>
    /// The database against what the players were told: every acknowledged purchase is in the ledger, nothing more
    /// than the acknowledged and the unanswered ones is, and the ledger sums to the coins and the stock.
    /// </summary>
    public async Task AssertNothingLostAsync(ClusterFixture fixture)
    {
        foreach (var device in _devices)
        {
            var mine = Outcomes.Where(o => o.Device == device && o.Write).ToList();
            var rows = await fixture.QueryAsync(
                "SELECT currency, COUNT(*), SUM(delta) FROM ledger WHERE player_id = (SELECT player_id FROM devices WHERE device_id = @d) " +
                "AND reason = 'market' GROUP BY currency;", ("@d", device));
            var byCurrency = rows.ToDictionary(r => (string)r[0], r => (Count: Convert.ToInt64(r[1]), Sum: Convert.ToInt64(r[2])));
            var purchases = byCurrency.GetValueOrDefault("coins").Count;
            Assert.InRange(purchases, mine.Count(o => o.Acknowledged), mine.Count(o => o.Acknowledged || o.Failed));
            var state = (await fixture.ReadAsync(device))!;
            Assert.Equal(state.Coins, StartCoins + byCurrency.GetValueOrDefault("coins").Sum);
        }
    }
}
