namespace Yumlira.Server.Tests.Support;

/// <summary>
/// Base of the endpoint tests: each test starts its own server on fresh storage. The tests run on SQLite as
/// written; the PostgreSQL classes derive from them and run the very same tests on a throwaway cluster.
/// Their tests are [Fact]/[Theory], so a machine without PostgreSQL reports them as skipped.
/// </summary>
public abstract class ServerTests
{
    /// <summary>Fresh storage for one test; a storage that cannot run on this machine skips the test.</summary>
    protected virtual ITestStorage CreateStorage() => new SqliteTestStorage();

    /// <summary>A server on fresh storage; the test reports as skipped, never as passed, where that storage cannot run.</summary>
    protected async Task<TestServer> StartAsync(Action<GameServerOptions>? configure = null) =>
        await TestServer.StartAsync(CreateStorage(), configure);
}
