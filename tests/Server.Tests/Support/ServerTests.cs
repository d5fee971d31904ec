namespace Yumlira.Server.Tests.Support;

/// <summary>
/// Base of the endpoint tests: each test starts its own server on fresh storage. The tests run on SQLite as
/// written; the PostgreSQL classes derive from them and run the very same tests on a throwaway cluster.
/// </summary>
public abstract class ServerTests
{
    /// <summary>Fresh storage for one test, or null when this storage cannot run here (the test then skips).</summary>
    protected virtual ITestStorage CreateStorage() => new SqliteTestStorage();

    protected async Task<TestServer> StartAsync(Action<GameServerOptions> configure = null)
    {
        var storage = CreateStorage();
        return storage is null ? null : await TestServer.StartAsync(storage, configure);
    }
}
