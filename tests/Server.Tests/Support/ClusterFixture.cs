using Npgsql;
using Yumlira.Server.Players;
using Yumlira.Server.Storage.Postgres;
using Yumlira.Tools.Cluster;

namespace Yumlira.Server.Tests.Support;

/// <summary>
/// One local cluster (PostgreSQL, Redis, two instances, haproxy) for the cluster tests. Without PostgreSQL,
/// redis-server or haproxy they report as skipped, unless YUMLIRA_TEST_CLUSTER=required (set by .ci/run where it
/// installed them), which makes that an error; YUMLIRA_TEST_CLUSTER=off skips them on purpose.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    private PostgresGameStore? _store;

    /// <summary>Set once <see cref="Available"/>; the tests skip before they reach it otherwise.</summary>
    public LocalCluster Cluster { get; private set; } = null!;
    public bool Available { get; private set; }

    private PostgresGameStore Store => _store ?? throw new InvalidOperationException("no cluster on this machine");
    public string SkipReason { get; private set; } = "";

    public async ValueTask InitializeAsync()
    {
        var mode = Environment.GetEnvironmentVariable("YUMLIRA_TEST_CLUSTER");
        if (mode == "off")
        {
            SkipReason = "YUMLIRA_TEST_CLUSTER=off; cluster tests skipped.";
            return;
        }
        if (LocalCluster.Missing() is { } missing)
        {
            SkipReason = $"cluster tests skipped ({missing}; apt-get install postgresql redis-server haproxy)";
            if (mode == "required") throw new InvalidOperationException(SkipReason);
            return;
        }
        Cluster = await LocalCluster.StartAsync(new ClusterOptions
        {
            Instances = 2,
            Settings = new Dictionary<string, string>
            {
                ["Logging__LogLevel__Default"] = "Warning",
                // The tests make players and accounts from many loopback addresses; the all-address rates have their own tests.
                ["YUMLIRA_NewPlayerBurstAllAddresses"] = "100000",
                ["YUMLIRA_NewAccountBurstAllAddresses"] = "100000",
            },
        });
        _store = new PostgresGameStore(Cluster.GameConnectionString, TimeProvider.System);
        Available = true;
    }

    /// <summary>A client of the front address, from this loopback address (each address is a client host of its own).</summary>
    public HttpClient Front(string from = "127.0.0.1") => LoopbackFrom.Client(from, Cluster.FrontUrl);

    /// <summary>Sets up a situation directly in the database, as if the player had played there.</summary>
    public Task EditAsync(string deviceId, Action<PlayerState> edit) =>
        new RequestRunner(Store).RunAsync<int>(null, async unit =>
        {
            var player = await unit.ByDeviceAsync(deviceId) ?? throw new InvalidOperationException("unknown device");
            edit(player.State);
            return 0;
        }, CancellationToken.None);

    public async Task<PlayerState?> ReadAsync(string deviceId)
    {
        var row = await Store.FindByDeviceAsync(deviceId, CancellationToken.None);
        return row is null ? null : PlayerJson.Read(row.State);
    }

    public async Task<List<object[]>> QueryAsync(string sql, params (string Name, object Value)[] args)
    {
        await using var db = new NpgsqlConnection(Cluster.GameConnectionString);
        await db.OpenAsync();
        return await DbRows.ReadAsync(db, sql, args);
    }

    /// <summary>Every instance running and seen up by the proxy: a test that stopped one leaves the next a whole cluster.</summary>
    public async Task HealAsync()
    {
        foreach (var instance in Cluster.Instances.Where(i => !i.Running))
        {
            await instance.StartAsync(TimeSpan.FromSeconds(120));
            await Cluster.Proxy.ReadmitAsync(instance);
        }
        await Cluster.WaitAllUpAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (_store is not null) await _store.DisposeAsync();
        if (Cluster is not null) await Cluster.DisposeAsync();
    }
}

[CollectionDefinition("cluster")]
public sealed class ClusterCollection : ICollectionFixture<ClusterFixture>;
