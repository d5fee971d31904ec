/*
 * Runs the inherited endpoint tests against PostgreSQL by replacing one thing, the storage they
 * ask for. Each class derives from a suite and overrides CreateStorage, which goes to
 * OnPostgres.Storage for a new database on the shared cluster. The tests themselves stay in the
 * base classes, so a test added there runs here as well. All the classes belong to the "postgres"
 * collection, so xUnit hands them the same cluster and does not run them in parallel with one
 * another.
 */
using Yumlira.Server.Tests.Admin;
using Yumlira.Server.Tests.Api;
using Yumlira.Server.Tests.Protocol;
using Yumlira.Server.Tests.Social;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Storage;

/// <summary>
/// The endpoint suites once more, each test on its own database of a throwaway PostgreSQL cluster.
/// Where the cluster cannot start (no binaries), every test reports as skipped with the reason.
/// </summary>
internal static class OnPostgres
{
    /// <summary>
    /// Blocks on the database creation because the CreateStorage overrides that call it are
    /// synchronous. Each call makes another database, so a caller that needs the same data twice
    /// must keep the storage it got.
    /// </summary>
    public static ITestStorage Storage(PostgresCluster cluster)
    {
        // The skip is thrown as an exception, so no database is asked of a cluster that did not
        // start.
        Assert.SkipUnless(cluster.Available, cluster.SkipReason);
        return new PostgresTestStorage(cluster.CreateDatabaseAsync().GetAwaiter().GetResult());
    }
}

/// <summary>
/// The attribute is needed on each class: without it xUnit would have no collection fixture to pass
/// as the constructor's cluster.
/// </summary>
[Collection("postgres")]
public sealed class PostgresStartupTests(PostgresCluster cluster) : StartupTests
{
    /// <summary>
    /// The captured cluster is stored before the base constructor runs, so this override can use it
    /// even when called from there.
    /// </summary>
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresRequestCheckTests(PostgresCluster cluster) : RequestCheckTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresCookbookTests(PostgresCluster cluster) : CookbookTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresSlotMachineTests(PostgresCluster cluster) : SlotMachineTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresOrderTests(PostgresCluster cluster) : OrderTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresUpgradeShopTests(PostgresCluster cluster) : UpgradeShopTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresSocialTests(PostgresCluster cluster) : SocialTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresShareLinkTests(PostgresCluster cluster) : ShareLinkTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresSocialIdentityTests(PostgresCluster cluster) : SocialIdentityTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresLedgerTests(PostgresCluster cluster) : LedgerTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresLedgerReadsTests(PostgresCluster cluster) : LedgerReadsTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresStoredSecretsTests(PostgresCluster cluster) : StoredSecretsTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresCommitTests(PostgresCluster cluster) : CommitTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresAccountOwnerTests(PostgresCluster cluster) : AccountOwnerTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresFriendsTests(PostgresCluster cluster) : FriendsTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}

[Collection("postgres")]
public sealed class PostgresAdminConsoleTests(PostgresCluster cluster) : AdminConsoleTests
{
    protected override ITestStorage CreateStorage() => OnPostgres.Storage(cluster);
}
