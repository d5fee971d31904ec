using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Yumlira.Server.Social;
using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Postgres;
using Yumlira.Server.Storage.Sqlite;

namespace Yumlira.Server.Hosting;

internal static class StorageFactory
{
    public static IGameStore Create(GameServerOptions options, StorageMetrics? metrics = null) =>
        options.IsPostgres
            ? new PostgresGameStore(PostgresConnections.For(options), options.TimeProvider)
            : new SqliteGameStore(options.ResolvedSqlitePath(), options.TimeProvider, metrics);

    /// <summary>
    /// Pooled connections beside the game store's own, for the social service and the operator console, whose tables
    /// live in the game's database (its migrations make them). On SQLite their rare writes wait out the game writer's
    /// lock; each is one short statement. The returned handle closes the pool.
    /// </summary>
    public static SideConnections OpenSide(GameServerOptions options)
    {
        if (options.IsPostgres)
        {
            var source = NpgsqlDataSource.Create(PostgresConnections.ForSide(options));
            return new SideConnections(async ct => await source.OpenConnectionAsync(ct), source);
        }
        var builder = new SqliteConnectionStringBuilder { DataSource = options.ResolvedSqlitePath(), Pooling = true, DefaultTimeout = 30 };
        var connectionString = builder.ToString();
        return new SideConnections(async ct =>
        {
            DbConnection connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(ct);
            return connection;
        }, new NothingToClose());
    }

    private sealed class NothingToClose : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}

/// <summary>Opens a pooled side connection; the pool closes with the host.</summary>
internal sealed record SideConnections(Func<CancellationToken, Task<DbConnection>> Open, IAsyncDisposable Pool);
