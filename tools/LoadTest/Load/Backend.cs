using Microsoft.Data.Sqlite;
using Npgsql;
using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Postgres;
using Yumlira.Server.Storage.Sqlite;
using Yumlira.Tools.LoadTest.Floors;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Load;

/// <summary>One storage engine under load: how the server is pointed at it, its raw write floor, its count of writes.</summary>
public sealed class Backend
{
    public required string Name { get; init; }
    /// <summary>The stand-alone server's storage settings, as its command line takes them.</summary>
    public required string[] ServerSettings { get; init; }
    public required Func<IGameStore> OpenStore { get; init; }
    public required Func<string, int, TimeSpan, TimeSpan, Task<LatencyStats>> MeasureWriteFloor { get; init; }
    /// <summary>The raw write floor with the game's ledger rows beside each write, where this engine has one.</summary>
    public Func<string, int, TimeSpan, TimeSpan, Task<LatencyStats>>? MeasureLedgerWriteFloor { get; init; }
    /// <summary>Goals of this engine: reads ÷ the bare form endpoint (at least).</summary>
    public double ReadGoal { get; init; } = 0.6;
    /// <summary>Where the write tail is judged against the raw floor's at the same connections (PostgreSQL: 256), if anywhere.</summary>
    public int? TailConnections { get; init; }
    /// <summary>Every committed player update raises its version by one: the sum counts the writes exactly.</summary>
    public required Func<Task<long>> CountWrites { get; init; }

    private const string VersionSum = "SELECT COALESCE(SUM(version), 0) FROM players;";

    public static Backend Sqlite(string folder)
    {
        var path = Path.Combine(folder, "server.db");
        return new Backend
        {
            Name = "sqlite",
            ServerSettings = ["--Storage", "sqlite", "--SqlitePath", path],
            OpenStore = () => new SqliteGameStore(path, TimeProvider.System),
            MeasureWriteFloor = (state, workers, warmUp, duration) =>
                SqliteWriteFloor.MeasureAsync(Path.Combine(folder, "floor-" + Guid.NewGuid().ToString("N")[..6] + ".db"), state, workers, warmUp, duration),
            // Two ledger rows a write (the game's mix writes 1.8–1.9), kept as the server keeps them: no index, filed by player.
            MeasureLedgerWriteFloor = (state, workers, warmUp, duration) =>
                SqliteWriteFloor.MeasureAsync(Path.Combine(folder, "floor-" + Guid.NewGuid().ToString("N")[..6] + ".db"), state, workers, warmUp, duration,
                    ledgerRowsPerWrite: 2, fileByPlayer: true),
            CountWrites = () =>
            {
                using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
                db.Open();
                using var command = db.CreateCommand();
                command.CommandText = VersionSum;
                return Task.FromResult(Convert.ToInt64(command.ExecuteScalar()));
            },
        };
    }

    /// <param name="pool">The server's game pool (PostgresMaxPoolSize), when not its default.</param>
    public static Backend Postgres(string connectionString, int? pool = null) => new()
    {
        Name = "postgres",
        ReadGoal = 0.4,
        TailConnections = 256,
        // A pool size written in the connection string wins over the server's setting: the tool's own size is taken
        // out, so the server runs with its default pool unless --pool names one.
        ServerSettings = ["--Storage", "postgres", "--PostgresConnectionString", ServerConnectionString(connectionString, pool)],
        OpenStore = () => new PostgresGameStore(connectionString, TimeProvider.System),
        MeasureWriteFloor = (state, workers, warmUp, duration) => PostgresWriteFloor.MeasureAsync(connectionString, state, workers, warmUp, duration),
        CountWrites = async () =>
        {
            await using var db = new NpgsqlConnection(connectionString);
            await db.OpenAsync();
            await using var command = new NpgsqlCommand(VersionSum, db);
            return Convert.ToInt64(await command.ExecuteScalarAsync());
        },
    };

    private static string ServerConnectionString(string connectionString, int? pool)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.Remove("Maximum Pool Size");
        if (pool is { } size) builder.MaxPoolSize = size;
        return builder.ConnectionString;
    }
}
