using Npgsql;

namespace Yumlira.Server.Hosting;

/// <summary>
/// The connection string an instance opens PostgreSQL with: the pool sizes and the instance's name in
/// pg_stat_activity come from the settings, unless the connection string itself names them. Each instance opens two
/// pools, the game's and a side pool (social service, console), and all instances' pools together must fit the
/// database's max_connections.
/// </summary>
public static class PostgresConnections
{
    /// <summary>PostgreSQL keeps at most 63 bytes of an application name.</summary>
    private const int MaxApplicationName = 63;

    public static string For(GameServerOptions options)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = options.PostgresConnectionString };
        var builder = new NpgsqlConnectionStringBuilder(options.PostgresConnectionString);
        if (!Given(given, "Minimum Pool Size", "MinPoolSize")) builder.MinPoolSize = options.PostgresMinPoolSize;
        if (!Given(given, "Maximum Pool Size", "MaxPoolSize")) builder.MaxPoolSize = options.PostgresMaxPoolSize;
        if (!Given(given, "Application Name", "ApplicationName")) builder.ApplicationName = ApplicationName(options.ResolvedInstanceName());
        return builder.ConnectionString;
    }

    /// <summary>The side pool: <see cref="GameServerOptions.PostgresSideMaxPoolSize"/>, or the game pool's size if that is smaller.</summary>
    public static string ForSide(GameServerOptions options)
    {
        var builder = new NpgsqlConnectionStringBuilder(For(options));
        builder.MaxPoolSize = Math.Min(options.PostgresSideMaxPoolSize, builder.MaxPoolSize);
        builder.MinPoolSize = Math.Min(builder.MinPoolSize, builder.MaxPoolSize);
        return builder.ConnectionString;
    }

    /// <summary>The connections one instance may hold at most, both pools together.</summary>
    public static int PerInstance(GameServerOptions options) =>
        new NpgsqlConnectionStringBuilder(For(options)).MaxPoolSize + new NpgsqlConnectionStringBuilder(ForSide(options)).MaxPoolSize;

    internal static string ApplicationName(string instance)
    {
        var name = "yumlira " + instance;
        while (System.Text.Encoding.UTF8.GetByteCount(name) > MaxApplicationName) name = name[..^1];
        return name;
    }

    private static bool Given(System.Data.Common.DbConnectionStringBuilder given, params string[] spellings) =>
        spellings.Any(given.ContainsKey);
}
