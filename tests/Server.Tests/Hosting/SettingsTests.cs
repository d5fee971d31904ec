/*
 * Checks how server options are read and how bad ones are rejected. The first test binds options
 * from in-memory configuration; the second passes unusable options to the host and expects one
 * validation error that lists the problems together, before any server runs.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Hosting;

public class SettingsTests
{
    [Fact]
    public void Settings_are_bound_by_name_from_configuration()
    {
        var options = GameServerOptions.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["PassPhrase"] = "Yk7#pL2q!Zr9@Mw4",
            ["NewPlayerBurst"] = "7",
            ["NewAccountsPerMinutePerAddress"] = "2.5",
            ["TrustedProxies"] = "10.0.0.1, 10.0.0.2",
            ["LogRequests"] = "true",
            ["MinimumLogLevel"] = "Debug",
        }).Build());
        Assert.Equal(("Yk7#pL2q!Zr9@Mw4", 7, 2.5, "10.0.0.1, 10.0.0.2", true), (options.PassPhrase, options.NewPlayerBurst,
            options.NewAccountsPerMinutePerAddress, options.TrustedProxies, options.LogRequests));
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Debug, options.MinimumLogLevel);
        // This key is absent from the configuration above, so the value shows that a setting left
        // out keeps its default.
        Assert.Equal(1000, options.MaxConnectionsPerAddress);
    }

    [Fact]
    public async Task Unusable_settings_stop_the_start_naming_every_one()
    {
        var storage = new SqliteTestStorage();
        await using var _ = storage;
        var options = new GameServerOptions
        {
            PassPhrase = "",
            LinksPassPhrase = SignedClient.LinksPassPhrase,
            Storage = "mongo",
            TrustedProxies = "not-an-address",
            NewPlayerBurst = 0,
            PublicServerUrl = "kitchen.example",
        };
        var error = await Assert.ThrowsAsync<OptionsValidationException>(() => GameServerHost.StartAsync(options, TestContext.Current.CancellationToken));
        // Five settings are wrong: an empty pass phrase, an unknown storage, a proxy that is no
        // address, a burst of zero and a URL without a scheme. LinksPassPhrase is given a usable
        // value so that it adds no sixth failure.
        Assert.Equal(5, error.Failures.Count());
        // The proxy failure is looked up by the rejected value, the other four by the name of the
        // setting.
        foreach (var name in new[] { "PassPhrase", "Storage", "not-an-address", "NewPlayerBurst", "PublicServerUrl" })
            Assert.Contains(error.Failures, f => f.Contains(name));
    }
}
