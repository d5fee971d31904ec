using System.Text.Json.Nodes;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// Which texture the window's renderer draws each sprite from, as the window lays them out: the
/// baked pictures on the atlas pages the asset builder made (Assets/Atlas/atlas.json), glyphs and
/// the server's downloaded pictures on the page in use after them (the last baked page, until it
/// fills), and a block without a picture from the atlas's "white" picture (the renderer's own small
/// texture when the atlas has none). A change of texture ends a draw call.
/// </summary>
sealed class AtlasModel
{
    /// <summary>The renderer's own white texture, when the atlas holds no "white" picture.</summary>
    const int OwnWhite = -1;

    readonly Dictionary<string, int> pageOf = new(StringComparer.Ordinal);

    public int Pages { get; }
    /// <summary>The page glyphs and downloaded pictures go to.</summary>
    public int CurrentPage => Math.Max(0, Pages - 1);

    public AtlasModel(string atlasFolder)
    {
        var index = JsonNode.Parse(File.ReadAllText(Path.Combine(atlasFolder, "atlas.json")))!.AsObject();
        Pages = (int)index["pages"]!;
        foreach (var (name, place) in index["pictures"]!.AsObject())
            if (place?["page"] is JsonValue page) pageOf[name] = (int)page;
        if (Pages < 1) throw new InvalidOperationException("the baked atlas has no page");
    }

    public static AtlasModel OfGame() => new(Path.Combine(Yumlira.Game.GameAssets.Folder, "Atlas"));

    /// <summary>The texture of a picture by name: its baked page, else (a downloaded or loose picture) the current page.</summary>
    public int PageOf(string? pictureName) =>
        pictureName == null ? (pageOf.TryGetValue("white", out var w) ? w : OwnWhite) : pageOf.TryGetValue(pictureName, out var p) ? p : CurrentPage;
}
