using Microsoft.Extensions.Logging;
using Npgsql;

namespace Yumlira.Server.Hosting;

/// <summary>
/// At start on PostgreSQL: how many connections the database takes beside how many this instance may hold, so
/// the operator sees how many instances fit before one of them meets "too many clients" under load.
/// </summary>
internal static class PostgresCapacity
{
    /// <summary>Once the schema is migrated (the database answers by then); nothing when the migration failed, which logs itself.</summary>
    public static async Task LogWhenMigratedAsync(Task migrated, GameServerOptions options, ILogger log, CancellationToken ct)
    {
        try
        {
            await migrated.WaitAsync(ct);
            await LogAsync(options, log, ct);
        }
        catch (Exception) when (migrated.IsFaulted || ct.IsCancellationRequested)
        {
        }
    }

    private static async Task LogAsync(GameServerOptions options, ILogger log, CancellationToken ct)
    {
        var perInstance = PostgresConnections.PerInstance(options);
        int usable;
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(PostgresConnections.For(options)) { Pooling = false };
            await using var db = new NpgsqlConnection(builder.ConnectionString);
            await db.OpenAsync(ct);
            await using var query = new NpgsqlCommand(
                "SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int;", db);
            usable = Convert.ToInt32(await query.ExecuteScalarAsync(ct));
        }
        catch (NpgsqlException error)
        {
            log.LogWarning("Could not read PostgreSQL's max_connections: {Error}", error.Message);
            return;
        }
        if (perInstance > usable)
            log.LogWarning("PostgreSQL takes {Usable} connections but this instance's pools may hold {PerInstance}: lower PostgresMaxPoolSize "
                + "or raise max_connections", usable, perInstance);
        else
            log.LogInformation("PostgreSQL takes {Usable} connections; this instance's pools may hold {PerInstance}: room for {Instances} "
                + "such instances", usable, perInstance, usable / perInstance);
    }
}
