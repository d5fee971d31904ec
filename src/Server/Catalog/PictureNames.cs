using System.Text.Json;
using Yumlira.Protocol;

namespace Yumlira.Server.Catalog;

/// <summary>
/// The picture name ("img") of every recipe, ingredient and utensil: a short hash of the picture file,
/// written by the picture tool into pictures.json beside the content.
/// </summary>
public sealed class PictureNames
{
    private readonly Dictionary<string, Dictionary<string, string>> _byKind;
    private readonly HashSet<string> _files;

    private PictureNames(Dictionary<string, Dictionary<string, string>> byKind)
    {
        _byKind = byKind;
        _files = new HashSet<string>(byKind.SelectMany(k => k.Value.Values.Select(img => PicturePaths.Folder(k.Key) + "/" + img)));
    }

    public string Recipe(int id) => Find(PicturePaths.Recipe, id);
    public string Ingredient(int id) => Find(PicturePaths.Ingredient, id);
    public string Utensil(int id) => Find(PicturePaths.Utensil, id);

    /// <summary>True when folder/img names one of the game's own pictures.</summary>
    public bool IsKnown(string folder, string img) => _files.Contains(folder + "/" + img);

    private string Find(string kind, int id) =>
        _byKind.TryGetValue(kind, out var names) && names.TryGetValue(id.ToString(), out var img) ? img : "";

    public static PictureNames Load(string folder)
    {
        var path = Path.Combine(folder, "pictures.json");
        if (!File.Exists(path)) return new PictureNames(new());
        try
        {
            var byKind = JsonSerializer.Deserialize(File.ReadAllText(path), PictureNamesJson.Default.DictionaryStringDictionaryStringString)
                         ?? new();
            return new PictureNames(byKind);
        }
        catch (JsonException error)
        {
            throw new BadContentException([$"pictures.json does not read: {error.Message}"]);
        }
    }
}

/// <summary>pictures.json read through code made at build time.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, Dictionary<string, string>>))]
internal sealed partial class PictureNamesJson : System.Text.Json.Serialization.JsonSerializerContext;
