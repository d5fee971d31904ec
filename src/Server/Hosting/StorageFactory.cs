using Yumlira.Server.Storage;
using Yumlira.Server.Storage.Postgres;
using Yumlira.Server.Storage.Sqlite;

namespace Yumlira.Server.Hosting;

internal static class StorageFactory
{
    public static IGameStore Create(GameServerOptions options) =>
        options.Storage.Trim().ToLowerInvariant() == "postgres"
            ? new PostgresGameStore(options.PostgresConnectionString, options.TimeProvider)
            : new SqliteGameStore(options.ResolvedSqlitePath(), options.TimeProvider);
}
