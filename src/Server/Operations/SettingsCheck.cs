using Microsoft.Extensions.Configuration;

namespace Yumlira.Server.Operations;

/// <summary>
/// Reads the settings the way the server will and names every one it cannot use: first each value that does not
/// even convert (a word where a number goes), then every rule the converted settings break. One message per fault.
/// </summary>
public static class SettingsCheck
{
    public static IReadOnlyList<string> Faults(IConfiguration configuration)
    {
        var faults = new List<string>();
        foreach (var property in typeof(GameServerOptions).GetProperties())
        {
            if (!property.CanWrite || !IsSetting(property.PropertyType)) continue;
            var section = configuration.GetSection(property.Name);
            if (section.Value is null) continue;
            try
            {
                section.Get(property.PropertyType);
            }
            catch (InvalidOperationException)
            {
                faults.Add($"{property.Name}: \"{section.Value}\" is not {Expected(property.PropertyType)}.");
            }
        }
        if (faults.Count == 0 && new Hosting.GameServerOptionsValidation().Validate(null, GameServerOptions.FromConfiguration(configuration)) is { Failed: true } invalid)
            faults.AddRange(invalid.Failures!);
        return faults;
    }

    private static bool IsSetting(Type type) => type == typeof(string) || type.IsPrimitive || type.IsEnum;

    private static string Expected(Type type) =>
        type == typeof(int) ? "a whole number"
        : type == typeof(double) ? "a number"
        : type == typeof(bool) ? "true or false"
        : type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
        : "a " + type.Name;
}
