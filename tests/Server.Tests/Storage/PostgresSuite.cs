using Xunit.Abstractions;
using Yumlira.Server.Tests.Api;
using Yumlira.Server.Tests.Protocol;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>
/// The endpoint suites once more, each test on its own database of a throwaway PostgreSQL cluster.
/// Where the cluster cannot start (no binaries), every test says so in its output and passes without running.
/// </summary>
internal static class OnPostgres
{
    public static ITestStorage Storage(PostgresCluster cluster, ITestOutputHelper output)
    {
        if (!cluster.Available)
        {
            output.WriteLine("SKIPPED: " + cluster.SkipReason);
            return null;
        }
        return new PostgresTestStorage(cluster.CreateDatabaseAsync().GetAwaiter().GetResult());
    }
}

[Collection("postgres")]
public sealed class PostgresStartupTests(PostgresCluster cluster, ITestOutputHelper output) : StartupTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresRequestCheckTests(PostgresCluster cluster, ITestOutputHelper output) : RequestCheckTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresCookbookTests(PostgresCluster cluster, ITestOutputHelper output) : CookbookTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresSlotMachineTests(PostgresCluster cluster, ITestOutputHelper output) : SlotMachineTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresOrderTests(PostgresCluster cluster, ITestOutputHelper output) : OrderTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresUpgradeShopTests(PostgresCluster cluster, ITestOutputHelper output) : UpgradeShopTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresSocialTests(PostgresCluster cluster, ITestOutputHelper output) : SocialTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresShareLinkTests(PostgresCluster cluster, ITestOutputHelper output) : ShareLinkTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}

[Collection("postgres")]
public sealed class PostgresCommitTests(PostgresCluster cluster, ITestOutputHelper output) : CommitTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster, output);
}
