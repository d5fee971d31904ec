using Microsoft.Extensions.Configuration;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// The game's settings: appsettings.json beside the executable, overridden by environment
/// variables with the YUMLIRA_ prefix, read the way the stand-alone server reads them.
/// A missing file leaves the variables alone; a file that cannot be read or parsed is named
/// on the error output and left out, never a reason not to start. Secrets are never printed.
/// </summary>
public static class GameConfiguration
{
    public const string EnvironmentPrefix = "YUMLIRA_";

    public static IConfiguration Load(string folder, string environmentPrefix = EnvironmentPrefix, TextWriter? errors = null)
    {
        var withFile = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Path.GetFullPath(folder), "appsettings.json"), optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(environmentPrefix);
        try { return withFile.Build(); }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            (errors ?? Console.Error).WriteLine("appsettings.json does not parse: " + e.GetBaseException().Message);
            return new ConfigurationBuilder().AddEnvironmentVariables(environmentPrefix).Build();
        }
    }

    /// <summary>The settings as the game reads them: every value by its name, names without case.</summary>
    public static Dictionary<string, string> ToDictionary(IConfiguration configuration)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in configuration.AsEnumerable()) if (value != null) values[key] = value;
        return values;
    }
}
