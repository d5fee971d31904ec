using Npgsql;
using Yumlira.Server.Storage.Postgres;

namespace Yumlira.Server.Tests.Storage;

/// <summary>Each instance's two pools stay small unless the operator sizes them, so instances × pools fit max_connections.</summary>
public class PostgresPoolsTests
{
    [Theory]
    [InlineData("Host=db", 20, 5)]
    [InlineData("Host=db;Maximum Pool Size=50", 50, 5)]
    [InlineData("Host=db;maximum pool size=3", 3, 3)]
    [InlineData("Host=db;MaxPoolSize=8", 8, 5)]
    // A minimum above the default is kept and the maximum follows it; the social pool stays within its own size.
    [InlineData("Host=db;Minimum Pool Size=30", 30, 5)]
    public void Pools_take_the_written_size_or_small_defaults(string connectionString, int game, int social)
    {
        Assert.Equal(game, new NpgsqlConnectionStringBuilder(PostgresPools.Game(connectionString)).MaxPoolSize);
        var socialPool = new NpgsqlConnectionStringBuilder(PostgresPools.Social(connectionString));
        Assert.Equal(social, socialPool.MaxPoolSize);
        Assert.InRange(socialPool.MinPoolSize, 0, social);
        Assert.Equal(game + social, PostgresPools.PerInstance(connectionString));
    }
}
