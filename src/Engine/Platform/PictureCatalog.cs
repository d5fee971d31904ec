using System.Text.Json.Nodes;

namespace Yumlira.Engine;

/// <summary>One picture file shipped with the game, with its nine-slice borders and shadow margin.</summary>
public sealed record PictureEntry(string Name, string Path, (int Left, int Bottom, int Right, int Top) Border, (int Left, int Bottom, int Right, int Top) Margin);

/// <summary>Lists the game's picture files of a folder and reads their slicing from its slices.json.</summary>
public static class PictureCatalog
{
    public static List<PictureEntry> Read(string folder)
    {
        var list = new List<PictureEntry>();
        if (!Directory.Exists(folder)) return list;
        JsonObject? slices = null;
        var slicePath = System.IO.Path.Combine(folder, "slices.json");
        try { if (File.Exists(slicePath)) slices = JsonNode.Parse(File.ReadAllText(slicePath)) as JsonObject; }
        catch (System.Text.Json.JsonException e) { DebugLog.Warning("slices.json does not parse: " + e.Message); }
        foreach (var file in Directory.GetFiles(folder, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(file);
            var s = slices?[name] as JsonObject;
            int I(JsonNode? n, string k) => n is JsonObject o && o[k] is JsonValue v && v.TryGetValue(out int i) ? i : 0;
            var m = s?["margin"];
            list.Add(new PictureEntry(name, file, (I(s, "left"), I(s, "bottom"), I(s, "right"), I(s, "top")), (I(m, "left"), I(m, "bottom"), I(m, "right"), I(m, "top"))));
        }
        return list;
    }
}
