/*
 * Runs a private PostgreSQL server for tests and hands out databases on it. InitializeAsync finds
 * the binaries, prepares a folder and port, runs initdb and then pg_ctl, and sets Available only
 * once both succeed. CreateDatabaseAsync depends on the folder, port and admin connection string
 * left by that start. The collection definition shares one cluster among its test classes, and
 * PostgresTestStorage wraps the connection string of one database for a test server.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Postgres;

namespace Yumlira.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: initdb into a temp folder, pg_ctl start on a unix socket
/// in that folder, stopped and deleted at the end. As root (CI), the tools run as the postgres user, since
/// initdb refuses root. Without PostgreSQL binaries, <see cref="Available"/> is false and says why, unless
/// YUMLIRA_TEST_POSTGRES=required (set by .ci/run where it installed PostgreSQL), which makes that an error.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    private string? _folder;
    private string? _bin;
    private bool _asPostgresUser;
    private int _port;

    public bool Available { get; private set; }
    public string SkipReason { get; private set; } = "";
    public string AdminConnectionString { get; private set; } = "";

    public async ValueTask InitializeAsync()
    {
        // Returning here leaves the folder null, which makes DisposeAsync do nothing.
        if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_POSTGRES") == "off")
        {
            SkipReason = "YUMLIRA_TEST_POSTGRES=off; PostgreSQL tests skipped.";
            return;
        }
        _bin = FindBinaries();
        if (_bin is null)
        {
            SkipReason = "PostgreSQL binaries not found (looked for /usr/lib/postgresql/*/bin/initdb); PostgreSQL tests skipped.";
            // CI installs PostgreSQL and says so: there, a missing cluster fails the suites instead of skipping them.
            if (Environment.GetEnvironmentVariable("YUMLIRA_TEST_POSTGRES") == "required") throw new InvalidOperationException(SkipReason);
            return;
        }
        _asPostgresUser = Environment.UserName == "root";
        _folder = Path.Combine(Path.GetTempPath(), "yumlira-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        // The folder was created by root, so it must change owner before initdb, running as
        // postgres, can write in it.
        if (_asPostgresUser) await RunAsync("chown", "postgres", _folder);
        _port = LoopbackPort.Free();
        var data = Path.Combine(_folder, "data");

        var init = await RunToolAsync("initdb", "-D", data, "-U", "postgres", "-A", "trust", "--no-sync", "-E", "UTF8");
        if (init.Code != 0)
        {
            SkipReason = "initdb failed: " + init.Output;
            throw new InvalidOperationException(SkipReason);
        }
        // With no listen address there is no TCP; the port only names the socket file in the
        // folder. Giving up fsync is acceptable because the data is deleted afterwards. Each test
        // database's pool may take 40 of the 200 connections.
        var options = $"-p {_port} -k {_folder} -c listen_addresses='' -c fsync=off -c synchronous_commit=off -c max_connections=200";
        // The -w flag waits up to 60 seconds for the server to be ready, so a timeout also gives a
        // nonzero code. The log file keeps the server's output off the pipes that RunAsync reads
        // to their end.
        var start = await RunToolAsync("pg_ctl", "-D", data, "-l", Path.Combine(_folder, "server.log"), "-o", options, "-w", "-t", "60", "start");
        if (start.Code != 0)
        {
            SkipReason = "pg_ctl start failed: " + start.Output;
            throw new InvalidOperationException(SkipReason);
        }
        AdminConnectionString = $"Host={_folder};Port={_port};Username=postgres;Database=postgres;Pooling=false";
        Available = true;
    }

    /// <summary>A new, empty database for one test.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        // A database name cannot be a SQL parameter; "t_" plus 16 hex digits is a valid identifier
        // without quotes.
        var name = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
        await command.ExecuteNonQueryAsync();
        return $"Host={_folder};Port={_port};Username=postgres;Database={name};Maximum Pool Size=40";
    }

    public async ValueTask DisposeAsync()
    {
        if (_folder is null) return;
        // Idle pooled connections are closed before their server goes away.
        NpgsqlConnection.ClearAllPools();
        // Immediate mode neither waits for clients nor writes a checkpoint, which suits data about
        // to be deleted.
        if (Available) await RunToolAsync("pg_ctl", "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        // An IOException here leaves the folder behind instead of failing the run.
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        // Keeps versions having both tools and takes the highest number: 16 wins over 14, and a
        // name such as 9.6 is no integer, so it counts as 0.
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    /// <summary>
    /// Needs _bin set. As root, runuser switches to postgres and "--" keeps the tool's own flags
    /// from being read as its options.
    /// </summary>
    private Task<(int Code, string Output)> RunToolAsync(string tool, params string[] args)
    {
        var path = Path.Combine(_bin!, tool);
        return _asPostgresUser ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private static async Task<(int Code, string Output)> RunAsync(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, (await output) + (await error));
    }
}

[CollectionDefinition("postgres")]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>;

public sealed class PostgresTestStorage : ITestStorage
{
    private readonly string _connectionString;

    public PostgresTestStorage(string connectionString) => _connectionString = connectionString;

    public string ConnectionString => _connectionString;

    public void Apply(GameServerOptions options)
    {
        options.Storage = "postgres";
        options.PostgresConnectionString = _connectionString;
    }

    public IGameStore OpenStore(TimeProvider time) => new PostgresGameStore(_connectionString, time);

    public async Task<List<object[]>> QueryAsync(string sql, params (string Name, object Value)[] args)
    {
        await using var db = new NpgsqlConnection(_connectionString);
        await db.OpenAsync();
        return await DbRows.ReadAsync(db, sql, args);
    }

    /// <summary>
    /// The caller owns the open connection and must dispose it.
    /// </summary>
    public async Task<System.Data.Common.DbConnection> OpenAsync()
    {
        var db = new NpgsqlConnection(_connectionString);
        await db.OpenAsync();
        return db;
    }

    /// <summary>
    /// Nothing to release here: the database disappears with the cluster's folder.
    /// </summary>
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
