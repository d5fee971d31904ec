using Npgsql;
using Yumlira.Server.Hosting;

namespace Yumlira.Server.Tests.Storage;

/// <summary>Each instance's two pools stay small unless the operator sizes them, so instances × pools fit max_connections.</summary>
public class PostgresPoolsTests
{
    [Theory]
    [InlineData("Host=db", 20, 5, 5)]
    [InlineData("Host=db;Maximum Pool Size=50", 50, 5, 5)]
    [InlineData("Host=db;maximum pool size=3", 3, 5, 3)]
    [InlineData("Host=db;MaxPoolSize=8", 8, 12, 8)]
    [InlineData("Host=db", 20, 12, 12)]
    // A written minimum is kept in the game's pool; the side pool's minimum stays within its own size.
    [InlineData("Host=db;Minimum Pool Size=10;Maximum Pool Size=30", 30, 5, 5)]
    public void Pools_take_the_written_size_or_the_settings(string connectionString, int game, int sideSetting, int side)
    {
        var options = new GameServerOptions { PostgresConnectionString = connectionString, PostgresSideMaxPoolSize = sideSetting };
        Assert.Equal(game, new NpgsqlConnectionStringBuilder(PostgresConnections.For(options)).MaxPoolSize);
        var sidePool = new NpgsqlConnectionStringBuilder(PostgresConnections.ForSide(options));
        Assert.Equal(side, sidePool.MaxPoolSize);
        Assert.InRange(sidePool.MinPoolSize, 0, side);
        Assert.Equal(game + side, PostgresConnections.PerInstance(options));
    }
}
