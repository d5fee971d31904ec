using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// How many PostgreSQL connections one instance may hold. Every instance opens two pools, the game's and the social
/// service's, and all instances together must stay below the database's max_connections: Npgsql's own default of 100
/// per pool would let one instance alone take twice what a default PostgreSQL accepts.
/// </summary>
public static class PostgresPools
{
    /// <summary>The game's requests: short transactions, so a few connections per core of the database keep it busy.</summary>
    public const int GameDefault = 20;

    /// <summary>Sign-ins, accounts and friends: rare beside the game's requests, and each one's hashing is bounded elsewhere.</summary>
    public const int SocialDefault = 5;

    /// <summary>The game's pool: the size the operator wrote in the connection string, else <see cref="GameDefault"/>.</summary>
    public static string Game(string connectionString)
    {
        var written = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (written.ContainsKey("Maximum Pool Size") || written.ContainsKey("MaxPoolSize"))
            return connectionString;
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        builder.MaxPoolSize = Math.Max(GameDefault, builder.MinPoolSize);
        return builder.ConnectionString;
    }

    /// <summary>The social service's pool: <see cref="SocialDefault"/>, or the game's if that is smaller.</summary>
    public static string Social(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(Game(connectionString));
        builder.MaxPoolSize = Math.Min(SocialDefault, builder.MaxPoolSize);
        builder.MinPoolSize = Math.Min(builder.MinPoolSize, builder.MaxPoolSize);
        return builder.ConnectionString;
    }

    /// <summary>The connections one instance may hold at most, both pools together.</summary>
    public static int PerInstance(string connectionString) =>
        new NpgsqlConnectionStringBuilder(Game(connectionString)).MaxPoolSize + new NpgsqlConnectionStringBuilder(Social(connectionString)).MaxPoolSize;
}
