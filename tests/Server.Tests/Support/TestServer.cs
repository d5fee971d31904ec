using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yumlira.Server.Players;
using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Sqlite;

namespace Yumlira.Server.Tests.Support;

/// <summary>Where a test server keeps its data: a fresh SQLite file, or a fresh PostgreSQL database.</summary>
public interface ITestStorage : IAsyncDisposable
{
    void Apply(GameServerOptions options);
    IGameStore OpenStore(TimeProvider time);

    /// <summary>Rows of a query on the storage itself ("@name" parameters), for what no endpoint shows: the ledger, stored secrets.</summary>
    Task<List<object[]>> QueryAsync(string sql, params (string Name, object Value)[] args);

    /// <summary>A connection that may write, for what tests set up beside the game (an operator of the console).</summary>
    Task<System.Data.Common.DbConnection> OpenAsync();
}

internal static class DbRows
{
    public static async Task<List<object[]>> ReadAsync(System.Data.Common.DbConnection db, string sql, (string Name, object Value)[] args)
    {
        await using var command = Yumlira.Server.Storage.SideSql.Command(db, sql, args);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<object[]>();
        while (await reader.ReadAsync())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }
}

public sealed class SqliteTestStorage : ITestStorage
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "yumlira-tests", Guid.NewGuid().ToString("N"));

    public SqliteTestStorage() => Directory.CreateDirectory(_folder);

    public string Path_ => System.IO.Path.Combine(_folder, "server.db");

    public void Apply(GameServerOptions options)
    {
        options.Storage = "sqlite";
        options.SqlitePath = Path_;
    }

    public IGameStore OpenStore(TimeProvider time) => new SqliteGameStore(Path_, time);

    public async Task<List<object[]>> QueryAsync(string sql, params (string Name, object Value)[] args)
    {
        await using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path_};Mode=ReadOnly;Pooling=false");
        db.Open();
        return await DbRows.ReadAsync(db, sql, args);
    }

    public async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path_};Pooling=false;Default Timeout=30");
        await db.OpenAsync();
        return db;
    }

    public ValueTask DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
        return ValueTask.CompletedTask;
    }
}

/// <summary>A real game server on a loopback port, with a manual clock and its own storage.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private GameServerHost _host = null!;
    private IGameStore? _directStore;

    private TestServer(ITestStorage storage, ManualClock clock)
    {
        Storage = storage;
        Clock = clock;
    }

    public ITestStorage Storage { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; private set; } = null!;
    public string Url => _host.Url;
    public IServiceProvider Services => _host.Services;
    public GameServerOptions Options { get; private set; } = null!;

    public static async Task<TestServer> StartAsync(ITestStorage? storage = null, Action<GameServerOptions>? configure = null)
    {
        var server = new TestServer(storage ?? new SqliteTestStorage(), new ManualClock());
        await server.StartHostAsync(configure);
        return server;
    }

    private async Task StartHostAsync(Action<GameServerOptions>? configure)
    {
        Options = new GameServerOptions
        {
            PassPhrase = SignedClient.PassPhrase,
            LinksPassPhrase = SignedClient.LinksPassPhrase,
            FbAppUrl = "/canvas/",
            ShortLink = "https://yumlira.example/play",
            TimeProvider = Clock,
            MinimumLogLevel = LogLevel.Warning,
            // Every test player and account comes from loopback: the creation limits have their own tests.
            NewPlayerBurst = 100_000,
            NewPlayerBurstAllAddresses = 100_000,
            NewAccountBurstPerAddress = 100_000,
            NewAccountBurstAllAddresses = 100_000,
        };
        Storage.Apply(Options);
        configure?.Invoke(Options);
        _host = await GameServerHost.StartAsync(Options);
        Http = new HttpClient { BaseAddress = new Uri(_host.Url) };
    }

    /// <summary>Stops the host gracefully and starts a new one on the same storage.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await _host.DisposeAsync();
        await StartHostAsync(null);
    }

    /// <summary>An operator of the console, as the server's operator-add command makes one.</summary>
    public async Task AddOperatorAsync(string name, string password)
    {
        var accounts = new Yumlira.Server.Admin.OperatorAccounts(new Yumlira.Server.Admin.OperatorStore(_ => Storage.OpenAsync()), Clock, TimeSpan.FromHours(8));
        Assert.Null(await accounts.SaveAsync(name, password, CancellationToken.None));
    }

    public SignedClient Client(string? deviceId = null) => new(() => Http, deviceId ?? SignedClient.NewDeviceId());

    /// <summary>A player that has made its first start-up call.</summary>
    public async Task<SignedClient> NewPlayerAsync()
    {
        var client = Client();
        await client.InitAsync();
        return client;
    }

    /// <summary>
    /// Sets up a situation, as if the player had played there: through the server's own writer (the one writer of a
    /// SQLite file, whose players it holds in memory). Holdings it changes are written to the ledger as well, the way an
    /// operator's grant is, so the ledger still adds up afterwards.
    /// </summary>
    public async Task EditAsync(string deviceId, Action<PlayerState> edit)
    {
        await Services.GetRequiredService<RequestRunner>().RunAsync<int>(deviceId, async unit =>
        {
            var player = await unit.ByDeviceAsync(deviceId) ?? throw new InvalidOperationException("unknown device");
            var before = LedgerAudit.Holdings(player.State);
            edit(player.State);
            var after = LedgerAudit.Holdings(player.State);
            foreach (var currency in before.Keys.Union(after.Keys))
            {
                var delta = after.GetValueOrDefault(currency) - before.GetValueOrDefault(currency);
                if (delta != 0) player.State.WalletChanges.Add(new WalletChange(currency, delta, "test setup"));
            }
            return 0;
        }, CancellationToken.None);
    }

    public async Task<PlayerState?> ReadAsync(string deviceId)
    {
        _directStore ??= await OpenDirectStoreAsync();
        var row = await _directStore.FindByDeviceAsync(deviceId, CancellationToken.None);
        return row is null ? null : PlayerJson.Read(row.State);
    }

    private async Task<IGameStore> OpenDirectStoreAsync()
    {
        var store = Storage.OpenStore(Clock);
        await store.MigrateAsync(CancellationToken.None);
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        Http?.Dispose();
        if (_host != null) await _host.DisposeAsync();
        if (_directStore != null) await _directStore.DisposeAsync();
        await Storage.DisposeAsync();
    }
}
