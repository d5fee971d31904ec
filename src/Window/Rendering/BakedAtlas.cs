using System.Security.Cryptography;
using System.Text.Json.Nodes;
using StbImageSharp;
using Yumlira.Engine;

namespace Yumlira.Window.Rendering;

/// <summary>
/// The game's shipped pictures read from disk, ready to upload: the atlas pages baked by
/// tools/assets/bake-atlas.sh (decoded whole, premultiplied already) with the place of each
/// picture, and every picture of the folder that the bake does not hold as it is now (added
/// or changed since) decoded on its own. No graphics device is needed, so this runs on a
/// worker thread while the window opens.
/// </summary>
public sealed class BakedAtlas
{
    public sealed record Page(byte[] Pixels, int Height);
    public sealed record Placement(PictureEntry Entry, int Page, int X, int Y, int Width, int Height);
    /// <summary>A picture the bake lacks: straight from its file, premultiplied.</summary>
    public sealed record Loose(PictureEntry Entry, byte[] Pixels, int Width, int Height);

    public List<Page> Pages { get; } = new();
    public List<Placement> Placed { get; } = new();
    public List<Loose> Unbaked { get; } = new();

    public static Task<BakedAtlas> ReadAsync(string picturesFolder, string atlasFolder) =>
        Task.Run(() => Read(picturesFolder, atlasFolder));

    public static BakedAtlas Read(string picturesFolder, string atlasFolder)
    {
        var atlas = new BakedAtlas();
        var index = ReadIndex(atlasFolder);
        var pageUsed = new bool[index?.Pages ?? 0];
        var takenFromPages = new List<(PictureEntry Entry, JsonObject Place)>();
        foreach (var entry in PictureCatalog.Read(picturesFolder))
        {
            try
            {
                var bytes = File.ReadAllBytes(entry.Path);
                if (index?.Pictures[entry.Name] is JsonObject place && Int(place, "page") is int page && page >= 0 && page < pageUsed.Length
                    && (string?)place["hash"] == Hash(bytes))
                {
                    takenFromPages.Add((entry, place));
                    pageUsed[page] = true;
                    continue;
                }
                var loose = Decode(bytes);
                atlas.Unbaked.Add(new Loose(entry, loose.Data, loose.Width, loose.Height));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DebugLog.Warning("picture " + entry.Name + " could not be loaded: " + e.Message);
            }
        }
        if (atlas.Unbaked.Count > 0)
            DebugLog.Warning(atlas.Unbaked.Count + " picture(s) are not in the baked atlas (" + string.Join(", ", atlas.Unbaked.Select(u => u.Entry.Name)) + "): loaded one by one; tools/assets/bake-atlas.sh bakes them");

        // A page that fails to decode leaves its pictures to be loaded one by one.
        var pageNumbers = new int[pageUsed.Length];
        for (int p = 0; p < pageUsed.Length; p++)
        {
            pageNumbers[p] = -1;
            if (!pageUsed[p]) continue;
            try
            {
                // Baked premultiplied: taken as they are.
                var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(atlasFolder, "page" + p + ".png")), ColorComponents.RedGreenBlueAlpha);
                if (image.Width != AtlasPages.PageSize) throw new InvalidOperationException("page" + p + ".png is not " + AtlasPages.PageSize + " wide");
                pageNumbers[p] = atlas.Pages.Count;
                atlas.Pages.Add(new Page(image.Data, image.Height));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                DebugLog.Warning("atlas page " + p + " could not be read: " + e.Message);
            }
        }
        foreach (var (entry, place) in takenFromPages)
        {
            int p = pageNumbers[Int(place, "page") ?? 0];
            int x = Int(place, "x") ?? -1, y = Int(place, "y") ?? -1, w = Int(place, "width") ?? 0, h = Int(place, "height") ?? 0;
            if (p >= 0 && x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= AtlasPages.PageSize && y + h <= atlas.Pages[p].Height)
                atlas.Placed.Add(new Placement(entry, p, x, y, w, h));
            else
            {
                try
                {
                    var loose = Decode(File.ReadAllBytes(entry.Path));
                    atlas.Unbaked.Add(new Loose(entry, loose.Data, loose.Width, loose.Height));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    DebugLog.Warning("picture " + entry.Name + " could not be loaded: " + e.Message);
                }
            }
        }
        return atlas;
    }

    /// <summary>PNG or JPEG bytes as premultiplied RGBA, as the renderer blends them.</summary>
    public static ImageResult Decode(byte[] bytes)
    {
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidOperationException("empty picture");
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 4)
        {
            int a = d[i + 3];
            if (a == 255) continue;
            d[i] = (byte)(d[i] * a / 255);
            d[i + 1] = (byte)(d[i + 1] * a / 255);
            d[i + 2] = (byte)(d[i + 2] * a / 255);
        }
        return image;
    }

    /// <summary>The bake's hash of a picture file (tools/AssetBuilder writes the same).</summary>
    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];

    sealed record Index(int Pages, JsonObject Pictures);

    static Index? ReadIndex(string atlasFolder)
    {
        var path = Path.Combine(atlasFolder, "atlas.json");
        try
        {
            if (!File.Exists(path)) return null;
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o || o["pictures"] is not JsonObject pictures) return null;
            if (Int(o, "pageSize") != AtlasPages.PageSize) return null;
            return new Index(Math.Clamp(Int(o, "pages") ?? 0, 0, 64), pictures);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            DebugLog.Warning("atlas.json could not be read: " + e.Message);
            return null;
        }
    }

    static int? Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out int i) ? i : null;
}
