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
    public static IGameStore Create(GameServerOptions options) =>
        options.IsPostgres
            ? new PostgresGameStore(options.PostgresConnectionString, options.TimeProvider)
            : new SqliteGameStore(options.ResolvedSqlitePath(), options.TimeProvider);

    /// <summary>The social service's tables live in the game's database (its migrations make them); the returned handle closes the pool.</summary>
    public static (SocialStore Store, IAsyncDisposable Pool) CreateSocial(GameServerOptions options)
    {
        if (options.IsPostgres)
        {
            var source = NpgsqlDataSource.Create(PostgresPools.Social(options.PostgresConnectionString));
            return (new SocialStore(async ct => await source.OpenConnectionAsync(ct)), source);
        }
        var builder = new SqliteConnectionStringBuilder { DataSource = options.ResolvedSqlitePath(), Pooling = true, DefaultTimeout = 30 };
        var connectionString = builder.ToString();
        return (new SocialStore(async ct =>
        {
            DbConnection connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(ct);
            return connection;
        }), new NothingToClose());
    }

    private sealed class NothingToClose : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
