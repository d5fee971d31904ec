/*
 * Rebuilds the server's pictures from a folder of emoji. For each kind it empties the output
 * folder, reads the item list, has Tile.Render draw each item and saves the JPEG under a name
 * taken from its hash. The id-to-name pairs are gathered per kind and written to pictures.json
 * after the last kind, so an exception on the way leaves that file untouched.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;
using Yumlira.Protocol;
using Yumlira.Tools.ServerPictures;

// Usage: ServerPictures <emoji assets folder> <server Content folder> [--preview sheet.png]
if (args.Length != 2 && !(args.Length == 4 && args[2] == "--preview"))
{
    Console.Error.WriteLine("usage: ServerPictures <emoji assets folder> <server Content folder> [--preview sheet.png]");
    return 2;
}
var made = new List<byte[]>();
var assets = args[0];
var content = args[1];
var manifest = new JsonObject();

foreach (var kind in PicturePaths.Kinds)
{
    var folder = Path.Combine([content, .. PicturePaths.UploadArea, PicturePaths.Folder(kind)]);
    Directory.CreateDirectory(folder);
    // Names follow the content, so a changed picture would not overwrite its old file; without
    // this step outdated ones would pile up.
    foreach (var old in Directory.GetFiles(folder, "*.jpg")) File.Delete(old);

    var names = new JsonObject();
    // For the kind "recipe" this reads the array "recipes" in recipes.json.
    var items = JsonNode.Parse(File.ReadAllText(Path.Combine(content, kind + "s.json")))![kind + "s"]!.AsArray();
    foreach (var item in items)
    {
        var id = item!["id"]!.GetValue<int>();
        var picture = item["picture"]!.GetValue<string>();
        using var emoji = SKBitmap.Decode(Path.Combine(assets, picture + ".webp"))
                          ?? throw new FileNotFoundException("emoji not found or unreadable", picture);
        var jpeg = Tile.Render(kind, emoji, id);
        // The picture's name is a short hash of its bytes: clients cache by name, so a new picture gets a new name.
        var img = Convert.ToHexStringLower(SHA256.HashData(jpeg))[..12];
        File.WriteAllBytes(Path.Combine(folder, PicturePaths.FileName(img)), jpeg);
        // Items whose pictures have identical bytes get the same name and share one file.
        names[id.ToString()] = img;
        made.Add(jpeg);
    }
    manifest[kind] = names;
    Console.WriteLine($"{items.Count} {kind} pictures in {folder}");
}

File.WriteAllText(Path.Combine(content, "pictures.json"),
    manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
File.Copy(Path.Combine(AppContext.BaseDirectory, "EMOJI-LICENSE.txt"), Path.Combine(content, PicturePaths.UploadArea[0], "EMOJI-LICENSE.txt"), true);
if (args.Length == 4) PreviewSheet.Write(made, args[3]);
return 0;
