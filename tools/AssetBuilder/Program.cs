using Yumlira.Tools.AssetBuilder;

// Usage: AssetBuilder --emoji DIR --pictures DIR --fonts DIR [--contact FILE]
//   --emoji    the assets folder of @lobehub/fluent-emoji-3d (WebP files named by code points)
//   --pictures where the PNG pictures, pictures.json and slices.json go
//   --fonts    the game's font folder, used to label the contact sheet
//   --contact  optional PNG that tiles every output for a quick look
// or:    AssetBuilder atlas --pictures DIR --out DIR
//   packs every picture of the folder into the atlas pages the game uploads whole at start
// or:    AssetBuilder icons --pictures DIR --out DIR
//   draws the game's desktop icon in the usual sizes
// or:    AssetBuilder sounds --out DIR
//   renders the game's effects and music loop from their recipes (tools/assets/build-sounds.sh)
if (args.Length == 5 && args[0] == "icons" && args[1] == "--pictures" && args[3] == "--out")
{
    AppIcon.Write(args[2], args[4]);
    Console.WriteLine($"{AppIcon.Sizes.Length} icon sizes in {args[4]}");
    return 0;
}
if (args.Length == 3 && args[0] == "sounds" && args[1] == "--out")
    return Yumlira.Tools.AssetBuilder.Sound.SoundBuilder.Run(args[2]);
if (args.Length == 5 && args[0] == "atlas" && args[1] == "--pictures" && args[3] == "--out")
{
    var baked = AtlasBaker.Bake(args[2], args[4]);
    Console.WriteLine($"{baked.Count} pictures on {baked.Max(p => p.Page) + 1} atlas page(s) in {args[4]}");
    return 0;
}

var options = ParseOptions(args);
if (options is null)
{
    Console.Error.WriteLine("usage: AssetBuilder --emoji DIR --pictures DIR --fonts DIR [--contact FILE]");
    return 2;
}

const string EmojiPackage = "@lobehub/fluent-emoji-3d@1.1.0";
const string EmojiLicence = "../LICENSES/FluentEmoji-LICENSE.txt";

string outFolder = options["pictures"];
Directory.CreateDirectory(outFolder);
var written = new HashSet<string>(StringComparer.Ordinal);
var pictures = new List<(string Name, SkiaSharp.SKBitmap Bitmap)>();

foreach (var choice in EmojiChoices.All)
{
    var bitmap = EmojiConverter.Load(options["emoji"], choice);
    Save(choice.Name, bitmap);
    pictures.Add((choice.Name, bitmap));
}

var pieces = UiPieces.DrawAll();
foreach (var piece in pieces)
    Save(piece.Name, piece.Bitmap);

OutputFile.WriteIfChanged(Path.Combine(outFolder, "pictures.json"),
    Manifests.Pictures(EmojiChoices.All, EmojiPackage, EmojiLicence));
OutputFile.WriteIfChanged(Path.Combine(outFolder, "slices.json"), Manifests.Slices(pieces));

// A picture dropped from the lists must not linger in the game's folder.
foreach (var stale in Directory.GetFiles(outFolder, "*.png"))
{
    if (written.Contains(Path.GetFileName(stale))) continue;
    File.Delete(stale);
    Console.WriteLine($"removed {Path.GetFileName(stale)}");
}

if (options.TryGetValue("contact", out var contactPath))
{
    using var sheet = ContactSheet.Draw(pictures, pieces, options["fonts"]);
    PngFile.Save(sheet, contactPath);
    Console.WriteLine($"contact sheet: {contactPath}");
}

long bytes = written.Sum(f => new FileInfo(Path.Combine(outFolder, f)).Length);
Console.WriteLine($"{pictures.Count} emoji pictures, {pieces.Count} UI pieces, {bytes / 1024} KiB of PNG in {outFolder}");
return 0;

void Save(string name, SkiaSharp.SKBitmap bitmap)
{
    string file = name + ".png";
    if (!written.Add(file))
        throw new InvalidOperationException($"two pictures are named '{name}'");
    PngFile.Save(bitmap, Path.Combine(outFolder, file));
}

static Dictionary<string, string>? ParseOptions(string[] args)
{
    var result = new Dictionary<string, string>(StringComparer.Ordinal);
    for (int i = 0; i + 1 < args.Length; i += 2)
    {
        if (!args[i].StartsWith("--", StringComparison.Ordinal)) return null;
        result[args[i][2..]] = args[i + 1];
    }
    bool complete = args.Length % 2 == 0 && result.ContainsKey("emoji")
        && result.ContainsKey("pictures") && result.ContainsKey("fonts");
    return complete ? result : null;
}
