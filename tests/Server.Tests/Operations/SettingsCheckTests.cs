/*
 * Feeds configurations built in memory to SettingsCheck.Faults and checks the messages it returns,
 * with no server started. Both tests begin with the two pass phrases and add the settings under
 * test, so a fault in the result comes from those settings alone.
 */
using Microsoft.Extensions.Configuration;
using Yumlira.Server.Operations;
using Yumlira.Server.Tests.Support;

namespace Yumlira.Server.Tests.Operations;

/// <summary>Each unusable setting of running the server is named on its own line, whatever else is fine.</summary>
public class SettingsCheckTests
{
    /// <summary>
    /// A case may carry several settings, split at "|" because ";" is already used inside a
    /// connection string. The pool size case needs two, since each value is usable and only their
    /// relation is at fault.
    /// </summary>
    [Theory]
    [InlineData("MinimumLogLevel=Loud", "MinimumLogLevel: \"Loud\" is not one of Trace, Debug, Information, Warning, Error, Critical, None.")]
    [InlineData("ShutdownDelaySeconds=soon", "ShutdownDelaySeconds: \"soon\" is not a number.")]
    [InlineData("ShutdownDelaySeconds=-1", "The field ShutdownDelaySeconds must be between 0 and 600.")]
    [InlineData("PostgresMinPoolSize=50|PostgresMaxPoolSize=10", "PostgresMinPoolSize must not be above PostgresMaxPoolSize.")]
    [InlineData("Storage=postgres|PostgresConnectionString=Host=db;Flavour=strawberry", "PostgresConnectionString is not a connection string")]
    [InlineData("AdminAddresses=10.0.0.0/33", "AdminAddresses: \"10.0.0.0/33\" is not an IP address or network.")]
    [InlineData("LogFormat=xml", "The LogFormat setting must be \"simple\" or \"json\".")]
    public void A_bad_value_is_named_alone(string settings, string fault)
    {
        var values = new Dictionary<string, string?>
        {
            ["PassPhrase"] = SignedClient.PassPhrase,
            ["LinksPassPhrase"] = SignedClient.LinksPassPhrase,
        };
        foreach (var setting in settings.Split('|'))
        {
            // The limit of 2 splits at the first "=" only, so
            // "PostgresConnectionString=Host=db;Flavour=strawberry" keeps
            // "Host=db;Flavour=strawberry" whole as its value.
            var pair = setting.Split('=', 2);
            values[pair[0]] = pair[1];
        }
        var faults = SettingsCheck.Faults(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
        // Single fails on no fault as well as on a second one. Only the start is compared, so a
        // case can leave out the end of a longer message.
        Assert.StartsWith(fault, Assert.Single(faults));
    }

    [Fact]
    public void Good_settings_have_no_fault()
    {
        var faults = SettingsCheck.Faults(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["PassPhrase"] = SignedClient.PassPhrase,
            ["LinksPassPhrase"] = SignedClient.LinksPassPhrase,
            ["LogFormat"] = "json",
            ["AdminAddresses"] = "10.0.0.0/8, 192.168.1.7, ::1",
            ["Storage"] = "postgres",
            ["PostgresConnectionString"] = "Host=db;Database=yumlira;Maximum Pool Size=20",
        }).Build());
        Assert.Empty(faults);
    }
}
