using Microsoft.Extensions.Configuration;

namespace Yumlira.Desktop.Platform;

/// <summary>Hands the game's settings to the built-in server.</summary>
static class DesktopServer
{
    public static IConfiguration ToConfiguration(IReadOnlyDictionary<string, string> values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value))).Build();
}
