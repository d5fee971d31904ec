using System.Text.Json.Nodes;

namespace Yumlira.Desktop.Platform;

/// <summary>
/// The game's settings: appsettings.json beside the executable, overridden by environment
/// variables with the YUMLIRA_ prefix. Secrets among them are never printed.
/// </summary>
public static class GameConfiguration
{
    public static Dictionary<string, string> Load(string folder)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var path = Path.Combine(folder, "appsettings.json");
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
                foreach (var (k, v) in obj) if (v is JsonValue jv) values[k] = jv.ToString();
        }
        catch (System.Text.Json.JsonException e) { Console.Error.WriteLine("appsettings.json does not parse: " + e.Message); }
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            var key = (string)e.Key;
            if (key.StartsWith("YUMLIRA_", StringComparison.OrdinalIgnoreCase)) values[key["YUMLIRA_".Length..]] = e.Value as string ?? "";
        }
        return values;
    }
}
