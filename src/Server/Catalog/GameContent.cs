/*
 * Loads the game's content and answers lookups on it. Load takes the JSON files one after another
 * through its local Read, which turns a missing, malformed or incomplete file into a
 * BadContentException naming it; picture names come through PictureNames instead. It then indexes
 * recipes, ingredients and upgrades by id and hands the filled object to ContentCheck before
 * returning it. The lookup methods return null for an unknown id, number or name, so callers must
 * handle that.
 */
using System.Text.Json;

namespace Yumlira.Server.Catalog;

/// <summary>
/// The game's content, read once at start from the versioned JSON files of the Content folder,
/// with the lookups the rules need.
/// </summary>
public sealed class GameContent
{
    /// <summary>
    /// The null! only quiets the compiler: Load sets the lists in its object initializer, and
    /// private init keeps other classes from replacing them.
    /// </summary>
    public IReadOnlyList<IngredientInfo> Ingredients { get; private init; } = null!;
    public IReadOnlyList<RecipeInfo> Recipes { get; private init; } = null!;
    public IReadOnlyList<MenuInfo> Menus { get; private init; } = null!;
    public IReadOnlyList<UtensilInfo> Utensils { get; private init; } = null!;
    public IReadOnlyList<UpgradeInfo> Upgrades { get; private init; } = null!;
    public int MaxUpgradeLevel { get; private init; }
    public IReadOnlyList<ShopItemInfo> Shop { get; private init; } = null!;
    public IReadOnlyList<ShopItemInfo> Shop2 { get; private init; } = null!;
    public IReadOnlyList<ChallengeTemplate> ChallengePool { get; private init; } = null!;
    public int ActiveChallenges { get; private init; }
    public SlotContent Slot { get; private init; } = null!;
    public StartState Start { get; private init; } = null!;
    public GameRules Rules => Start.Rules;
    public PictureNames Pictures { get; private init; } = null!;

    /// <summary>
    /// Derived from the public lists once the initializer in Load has run; until then a lookup by
    /// id finds nothing.
    /// </summary>
    private Dictionary<int, RecipeInfo> _recipes = new();
    private Dictionary<int, IngredientInfo> _ingredients = new();
    private Dictionary<int, UpgradeInfo> _upgrades = new();

    public RecipeInfo? Recipe(int id) => _recipes.GetValueOrDefault(id);
    public IngredientInfo? Ingredient(int id) => _ingredients.GetValueOrDefault(id);
    public UpgradeInfo? Upgrade(int id) => _upgrades.GetValueOrDefault(id);
    /// <summary>
    /// Finds a menu by its position, not its Id: number 1 is Menus[0], while 0 or Count + 1 gives
    /// null. The order in menus.json therefore matters.
    /// </summary>
    public MenuInfo? Menu(int number) => number >= 1 && number <= Menus.Count ? Menus[number - 1] : null;
    /// <summary>
    /// Names must match exactly, case included; a name present in both lists gives the Shop entry.
    /// </summary>
    public ShopItemInfo? ShopItem(string name) =>
        Shop.FirstOrDefault(i => i.Name == name) ?? Shop2.FirstOrDefault(i => i.Name == name);

    // A null written, or a value left out, where the game needs one is refused with its file, not met later mid-game.
    // Read through code made at build time: reading them by reflection compiled a few hundred methods at every start.
    private static readonly JsonSerializerOptions Json = ContentJson.Default.Options;

    /// <summary>Reads and checks the content files; content that cannot be played throws <see cref="BadContentException"/>.</summary>
    public static GameContent Load(string folder)
    {
        T Read<T>(string file)
        {
            var path = Path.Combine(folder, file);
            try
            {
                // The options come from ContentJson, so T must be listed there. Deserialize gives
                // null when the file holds the literal null; a file with no text throws
                // JsonException instead.
                var read = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json)
                           ?? throw new BadContentException([$"{file} is empty"]);
                // A first recipe without a name is reported as: recipes.json: "name" is missing in
                // recipes[0]. The gaps found in one file are reported together.
                var missing = MissingValues.In(read, file);
                if (missing.Count > 0) throw new BadContentException(missing);
                return read;
            }
            catch (JsonException error)
            {
                throw new BadContentException([$"{file} does not read: {error.Message}"]);
            }
            catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
            {
                throw new BadContentException([$"{file} is missing (looked for {path})"]);
            }
        }

        // These three files fill two properties apiece, so they are read once up front.
        var upgrades = Read<UpgradesFile>("upgrades.json");
        var shop = Read<ShopFile>("shop.json");
        var challenges = Read<ChallengesFile>("challenges.json");
        var content = new GameContent
        {
            Ingredients = Read<IngredientsFile>("ingredients.json").Ingredients,
            Recipes = Read<RecipesFile>("recipes.json").Recipes,
            Menus = Read<MenusFile>("menus.json").Menus,
            Utensils = Read<UtensilsFile>("utensils.json").Utensils,
            Upgrades = upgrades.Upgrades,
            MaxUpgradeLevel = upgrades.MaxLevel,
            Shop = shop.Shop,
            Shop2 = shop.Shop2,
            ChallengePool = challenges.Pool,
            ActiveChallenges = challenges.ActiveCount,
            Slot = Read<SlotContent>("slot.json"),
            Start = Read<StartState>("start.json"),
            Pictures = PictureNames.Load(folder),
        };
        // Ids must be unique within a list, since ToDictionary throws on a repeated key.
        content._recipes = content.Recipes.ToDictionary(r => r.Id);
        content._ingredients = content.Ingredients.ToDictionary(i => i.Id);
        content._upgrades = content.Upgrades.ToDictionary(u => u.Id);
        ContentCheck.ThrowIfInconsistent(content);
        return content;
    }

    /// <summary>
    /// Wrappers for the root objects of the files: their parameter names are the top-level JSON
    /// keys.
    /// </summary>
    internal sealed record IngredientsFile(List<IngredientInfo> Ingredients);
    internal sealed record RecipesFile(List<RecipeInfo> Recipes);
    internal sealed record MenusFile(List<MenuInfo> Menus);
    internal sealed record UtensilsFile(List<UtensilInfo> Utensils);
    internal sealed record UpgradesFile(int MaxLevel, List<UpgradeInfo> Upgrades);
    internal sealed record ShopFile(List<ShopItemInfo> Shop, List<ShopItemInfo> Shop2);
    internal sealed record ChallengesFile(int ActiveCount, List<ChallengeTemplate> Pool);
}
