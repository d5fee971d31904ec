/*
 * Builds one shared ApiEndpoint per API call, pairing a path with the names of its own fields. A
 * caller passes values to the entry's Form, which throws ArgumentException unless there is one
 * value per field, then has RequestSignature put "deviceId" first and "vh" last. The order of
 * names in a declaration is part of the protocol, because the signature joins the values in that
 * order. The names themselves are sent but not signed.
 */
namespace Yumlira.Protocol;

/// <summary>Every endpoint of the game's API with its fields, grouped by what they serve.</summary>
public static class Endpoints
{
    /// <summary>Every endpoint's address is the server address, this, and the endpoint's path.</summary>
    public const string ApiBase = "/api";

    // Start-up, diagnostics and the account link.
    public static readonly ApiEndpoint Init = new("/init", "fbId", "platform", "locale");
    public static readonly ApiEndpoint ServerDebug = new("/serverDebug", "str");
    public static readonly ApiEndpoint FbConnected = new("/fbConnected", "fbId");

    // Cookbook and cookings.
    public static readonly ApiEndpoint Cookbook = new("/cookbook");
    public static readonly ApiEndpoint Cook = new("/cook", "recipeId");
    /// <summary>
    /// Form("d", p, "12", "ab") sends deviceId=d, recipeId=12, hash=ab and vh, the MD5 of "d12ab"
    /// followed by p.
    /// </summary>
    public static readonly ApiEndpoint CompletedCook = new("/completedcook", "recipeId", "hash");
    /// <summary>
    /// With no fields of its own, Form takes no values and the signature covers only the device id
    /// and the pass phrase.
    /// </summary>
    public static readonly ApiEndpoint CompleteMenu = new("/completemenu");
    public static readonly ApiEndpoint BuyUtensil = new("/buyUtensil", "utensilId");
    public static readonly ApiEndpoint BuyIngredient = new("/buyIngredient", "ingredient");
    public static readonly ApiEndpoint IngredientMarket = new("/ingredientMarket", "ingredient");

    // Slot machine and gifts.
    public static readonly ApiEndpoint SlotMachinePlay = new("/slotmachineplay");
    public static readonly ApiEndpoint DailyGift = new("/dailyGift");
    public static readonly ApiEndpoint BonusGift = new("/bonusGift");
    public static readonly ApiEndpoint GetOneGift = new("/getOneGift");
    public static readonly ApiEndpoint HelpsGift = new("/helpsGift");

    // Orders and challenges.
    public static readonly ApiEndpoint SellRecipe = new("/sellRecipe", "commandId");
    public static readonly ApiEndpoint CommandsReload = new("/commandsReload");
    public static readonly ApiEndpoint ChallengeReclaim = new("/challengeReclaim", "challengeId");

    // Upgrades and shop.
    public static readonly ApiEndpoint Upgrades = new("/upgrades");
    public static readonly ApiEndpoint Upgrade = new("/upgrade", "key");
    /// <summary>
    /// Form checks only the number of values, so passing "to" before "key" would go unnoticed and
    /// still be signed.
    /// </summary>
    public static readonly ApiEndpoint UpgradeNew = new("/upgradeNew", "key", "to");
    public static readonly ApiEndpoint BuyItem = new("/buyItem", "key");

    // Social.
    public static readonly ApiEndpoint FbConnectedForEnergy = new("/fbConnectedForEnergy", "fbId");
    public static readonly ApiEndpoint FbInvitesForEnergy = new("/fbInvitesForEnergy", "json");
    public static readonly ApiEndpoint FbPublishedLink = new("/fbPublishedLink", "type", "objectId");
    public static readonly ApiEndpoint GetNativeShareLink = new("/getNativeShareLink");
    public static readonly ApiEndpoint OpenedRateApp = new("/openedRateApp");
    public static readonly ApiEndpoint InvitationsNew = new("/invitationsNew", "ingredientId", "str");

    /// <summary>
    /// Must stay below the endpoint fields: static initialisers run in textual order, so one
    /// declared after this list would enter it as null. A new endpoint has to be added here by hand
    /// as well.
    /// </summary>
    public static readonly IReadOnlyList<ApiEndpoint> All =
    [
        Init, ServerDebug, FbConnected,
        Cookbook, Cook, CompletedCook, CompleteMenu, BuyUtensil, BuyIngredient, IngredientMarket,
        SlotMachinePlay, DailyGift, BonusGift, GetOneGift, HelpsGift,
        SellRecipe, CommandsReload, ChallengeReclaim,
        Upgrades, Upgrade, UpgradeNew, BuyItem,
        FbConnectedForEnergy, FbInvitesForEnergy, FbPublishedLink, GetNativeShareLink, OpenedRateApp, InvitationsNew,
    ];
}
