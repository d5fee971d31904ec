/*
 * Gives the JSON content files their shape, from ingredients and recipes to shop items and start
 * values. GameContent.Load reads the files into these records, matching JSON keys to parameter
 * names without regard to case, so renaming a parameter changes the key the files must use.
 * MissingValues then walks the result and descends only into types of this namespace, so a record
 * moved elsewhere would lose that check. A number left out reads as 0.
 */
namespace Yumlira.Server.Catalog;

/// <summary>A name in the two languages the game speaks.</summary>
public sealed record LocalizedName(string En, string Fr)
{
    /// <summary>
    /// Falls back to English when Fr is null or empty, so a name without a translation still shows.
    /// </summary>
    public string In(GameLanguage language) => language == GameLanguage.French && !string.IsNullOrEmpty(Fr) ? Fr : En;
}

public enum GameLanguage { English, French }

/// <summary>
/// The underscore in Price_type is part of the JSON key, because matching ignores case and nothing
/// else.
/// </summary>
public sealed record MarketOffer(int Nb, int Price, string Price_type);

public sealed record IngredientInfo(int Id, LocalizedName Name, string Picture, MarketOffer Market, int UnitValue);

public sealed record IngredientNeed(int Id, int Nb);

/// <summary>
/// A Baseduration of 30 on menu 3 gives a DurationSeconds of 90.
/// </summary>
public sealed record RecipeInfo(
    int Id, int Menu, LocalizedName Name, string Picture, int Skill, int Required, int Baseduration,
    IReadOnlyList<IngredientNeed> Ingredients, int DishPrice)
{
    /// <summary>Cooking time: the base duration times the menu number.</summary>
    public int DurationSeconds => Baseduration * Menu;
}

public sealed record MenuInfo(int Id, IReadOnlyList<int> Recipes, int UtensilId, int Salesgoal, bool Vip);

public sealed record UtensilInfo(int Id, int Menu, LocalizedName Name, string Picture, int Price);

public sealed record UpgradeInfo(int Id, string Key, LocalizedName Name, int Rmenu, int Bprice)
{
    /// <summary>Price of reaching level L: B + 25 × L × (L − 1).</summary>
    public long PriceOfLevel(int level) => Yumlira.Protocol.ClientRules.UpgradePrice(Bprice, level);
}

public sealed record ShopGives(int Diamonds, int Coins, int Recipes);

public sealed record ShopItemInfo(string Name, string Type, int Value, ShopGives Gives);

public sealed record ChallengeTemplate(
    string Type, string Targettype, int Nb, int NbPerMenu, int Reward, int RewardPerMenu, string Rewardtype);

public sealed record AmountRange(int Min, int Max, int PerMenu);

/// <summary>
/// MissingValues does not look inside dictionaries, so it reports nothing about the entries of
/// Odds.
/// </summary>
public sealed record SpinRules(Dictionary<string, int> Odds, AmountRange Coins, AmountRange Diamonds, AmountRange Ingredients);

public sealed record GiftRules(Dictionary<string, int> Odds, AmountRange Coins, AmountRange Ingredients);

public sealed record SlotContent(SpinRules Spin, GiftRules Gift, int HelpGiftUnits, int InvitationGiftUnits, int PuzzlePiecesPerRecipe);

public sealed record GameRules(
    int MaxEnergy, int EnergyRegenSeconds, int OrderIntervalSeconds, int MaxOrders, int AvatarCount,
    int CookingGraceSeconds, int MenuCompletionEnergy, IReadOnlyList<int> ExtraSlotAfterMenus, int NonVipMenus,
    int FbLinkEnergy, int InviteEnergyEach, int InviteEnergyPerDay, int GreetingEverySeconds, int InvitehintFromMenu,
    int LinkMaxAgeSeconds, int LinkFutureSkewSeconds, int LinkVisitsPerTargetPerDay, int InvitationGiftsPerDay);

/// <summary>
/// Ingredients is keyed by text, as JSON object keys are, whereas IngredientInfo.Id is a number.
/// </summary>
public sealed record StartState(
    int Coins, int Diamonds, int Energy, int CookingSlots, IReadOnlyList<int> Recipes,
    Dictionary<string, int> Ingredients, int UpgradeLevel, GameRules Rules);
