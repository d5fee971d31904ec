using System.Security.Cryptography;
using SkiaSharp;

namespace Yumlira.Tools.AssetBuilder;

/// <summary>
/// Packs every PNG of the game's pictures folder into 2048-wide atlas pages, pixels premultiplied
/// as the renderer draws them, and writes the pages with their index (atlas.json: per picture its
/// page, place, size and the hash of its source file). The game uploads the pages whole at start;
/// a picture whose file is not in the index, or no longer matches its hash, is loaded on its own.
/// Pages are only as tall as their pictures: the game makes the texture square and packs its
/// glyphs and downloaded pictures below them.
/// </summary>
public static class AtlasBaker
{
    public const int PageSize = 2048;
    /// <summary>Transparent texels around every picture, so filtering never reads a neighbour.</summary>
    public const int Padding = 2;

    public sealed record Placed(string Name, int Page, int X, int Y, int Width, int Height, string Hash);

    public static IReadOnlyList<Placed> Bake(string picturesFolder, string outFolder)
    {
        var sources = Directory.GetFiles(picturesFolder, "*.png")
            .Select(path => (Name: Path.GetFileNameWithoutExtension(path), Bytes: File.ReadAllBytes(path)))
            .Select(s => (s.Name, s.Bytes, Bitmap: Decode(s.Bytes, s.Name)))
            // Tall first, then by name: shelves fill well and the same folder always packs alike.
            .OrderByDescending(s => s.Bitmap.Height).ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

        var placed = new List<Placed>();
        var pageHeights = new List<int>();
        int page = 0, x = 0, y = 0, shelf = 0;
        foreach (var (name, bytes, bitmap) in sources)
        {
            int w = bitmap.Width + 2 * Padding, h = bitmap.Height + 2 * Padding;
            if (w > PageSize || h > PageSize) throw new InvalidOperationException($"{name} is larger than an atlas page");
            if (x + w > PageSize) { x = 0; y += shelf; shelf = 0; }
            if (y + h > PageSize) { pageHeights.Add(y); page++; x = 0; y = 0; shelf = 0; }
            placed.Add(new Placed(name, page, x + Padding, y + Padding, bitmap.Width, bitmap.Height, Hash(bytes)));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        pageHeights.Add(y + shelf);

        Directory.CreateDirectory(outFolder);
        for (int p = 0; p < pageHeights.Count; p++)
        {
            int height = Math.Max(4, (pageHeights[p] + 3) / 4 * 4);
            var pixels = new byte[PageSize * height * 4];
            foreach (var item in placed.Where(i => i.Page == p))
                CopyPremultiplied(sources.First(s => s.Name == item.Name).Bitmap, pixels, item.X, item.Y);
            using var pageBitmap = new SKBitmap(new SKImageInfo(PageSize, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            System.Runtime.InteropServices.Marshal.Copy(pixels, 0, pageBitmap.GetPixels(), pixels.Length);
            PngFile.Save(pageBitmap, Path.Combine(outFolder, $"page{p}.png"));
        }
        foreach (var stale in Directory.GetFiles(outFolder, "page*.png"))
            if (!int.TryParse(Path.GetFileNameWithoutExtension(stale)[4..], out int n) || n >= pageHeights.Count) File.Delete(stale);

        OutputFile.WriteIfChanged(Path.Combine(outFolder, "atlas.json"), Index(placed, pageHeights.Count));
        foreach (var s in sources) s.Bitmap.Dispose();
        return placed;
    }

    /// <summary>The file's own (straight) colours: premultiplying is done here, once.</summary>
    static SKBitmap Decode(byte[] bytes, string name)
    {
        using var codec = SKCodec.Create(new MemoryStream(bytes)) ?? throw new InvalidOperationException($"{name}.png does not decode");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKBitmap.Decode(codec, info) ?? throw new InvalidOperationException($"{name}.png does not decode");
    }

    /// <summary>Premultiplied the way the renderer's blending expects: each colour times alpha / 255.</summary>
    static void CopyPremultiplied(SKBitmap bitmap, byte[] page, int atX, int atY)
    {
        var src = bitmap.GetPixelSpan();
        for (int row = 0; row < bitmap.Height; row++)
            for (int col = 0; col < bitmap.Width; col++)
            {
                int s = (row * bitmap.Width + col) * 4, d = ((atY + row) * PageSize + atX + col) * 4;
                int a = src[s + 3];
                page[d] = (byte)(src[s] * a / 255);
                page[d + 1] = (byte)(src[s + 1] * a / 255);
                page[d + 2] = (byte)(src[s + 2] * a / 255);
                page[d + 3] = (byte)a;
            }
    }

    /// <summary>The hash the game checks a picture file against, to know the baked copy is current.</summary>
    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];

    static byte[] Index(IEnumerable<Placed> placed, int pages) =>
        Manifests.Write(json =>
        {
            json.WriteStartObject();
            json.WriteNumber("pageSize", PageSize);
            json.WriteNumber("pages", pages);
            json.WriteStartObject("pictures");
            foreach (var p in placed.OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                json.WriteStartObject(p.Name);
                json.WriteNumber("page", p.Page);
                json.WriteNumber("x", p.X);
                json.WriteNumber("y", p.Y);
                json.WriteNumber("width", p.Width);
                json.WriteNumber("height", p.Height);
                json.WriteString("hash", p.Hash);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        });
}
