/*
 * Holds one entry per server path so that tests can run the same check over many endpoints. A test
 * looks up a path in All, passes the entry's Call to the fixture, and compares the request and the
 * screen with the other values of the entry. Paths and PathsAndOutcomes turn the keys into theory
 * rows, so a new entry reaches the tests that use them without further work.
 */
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

/// <summary>Every endpoint the client calls: how a screen calls it, the fields it must send after "deviceId", who shows the loading indicator, and whether a failed request shows the connection-lost panel.</summary>
static class EndpointTable
{
    /// <summary>
    /// Call uses fixed sample arguments, and Fields lists the values expected from them, so the two
    /// must be changed together. An argument that is not sent has no field: CookAction(4, 12)
    /// expects only recipeId 12. The vh field that requests also carry is not listed here.
    /// </summary>
    public sealed record Endpoint(Action<RemoteProvider> Call, (string name, string value)[] Fields, LoadingIndicator Indicator, bool ChecksTransport);

    /// <summary>
    /// Exists to keep the table rows short; the tuple's names come from the Fields type.
    /// </summary>
    static (string, string) F(string name, string value) => (name, value);

    /// <summary>
    /// Entries are set by index, so a path written twice would silently keep the later entry
    /// instead of failing. ChecksTransport is false for /serverDebug, /fbPublishedLink and
    /// /invitationsNew, whose failures stay off the screen; for the others a failed request brings
    /// up the panel.
    /// </summary>
    public static readonly Dictionary<string, Endpoint> All = new()
    {
        ["/init"] = new(s => s.FirstCall(), new[] { F("fbId", ""), F("platform", "android"), F("locale", "French (fr)") }, LoadingIndicator.None, true),
        ["/serverDebug"] = new(s => s.ServerDebug("nb Notifications ajoutées: 3"), new[] { F("str", "nb Notifications ajoutées: 3") }, LoadingIndicator.None, false),
        ["/fbConnected"] = new(s => s.FbConnected("10001"), new[] { F("fbId", "10001") }, LoadingIndicator.None, true),
        ["/cookbook"] = new(s => s.CookbookCall(), new (string, string)[0], LoadingIndicator.None, true),
        ["/cook"] = new(s => s.CookAction(4, 12), new[] { F("recipeId", "12") }, LoadingIndicator.None, true),
        ["/completedcook"] = new(s => s.CompletedCookAction(4, 12, "c0ffee"), new[] { F("recipeId", "12"), F("hash", "c0ffee") }, LoadingIndicator.None, true),
        ["/completemenu"] = new(s => s.CompleteMenuAction(), new (string, string)[0], LoadingIndicator.Caller, true),
        ["/buyUtensil"] = new(s => s.BuyUtensil(3), new[] { F("utensilId", "3") }, LoadingIndicator.Caller, true),
        ["/buyIngredient"] = new(s => s.BuyIngredient(7), new[] { F("ingredient", "7") }, LoadingIndicator.Task, true),
        ["/ingredientMarket"] = new(s => s.IngredientMarket(7), new[] { F("ingredient", "7") }, LoadingIndicator.Task, true),
        ["/slotmachineplay"] = new(s => s.MachineSlotCall(), new (string, string)[0], LoadingIndicator.None, true),
        ["/dailyGift"] = new(s => s.DailyGift(), new (string, string)[0], LoadingIndicator.None, true),
        ["/bonusGift"] = new(s => s.BonusGift(), new (string, string)[0], LoadingIndicator.None, true),
        ["/getOneGift"] = new(s => s.GetOneGift(), new (string, string)[0], LoadingIndicator.None, true),
        ["/helpsGift"] = new(s => s.HelpsGift(), new (string, string)[0], LoadingIndicator.None, true),
        ["/sellRecipe"] = new(s => s.SellRecipeCall(17), new[] { F("commandId", "17") }, LoadingIndicator.None, true),
        ["/commandsReload"] = new(s => s.CommandsReloadCall(), new (string, string)[0], LoadingIndicator.None, true),
        ["/challengeReclaim"] = new(s => s.ChallengeReclaim(5), new[] { F("challengeId", "5") }, LoadingIndicator.None, true),
        ["/upgrades"] = new(s => s.UpgradesGetData(), new (string, string)[0], LoadingIndicator.None, true),
        ["/upgrade"] = new(s => s.UpgradeAction("3"), new[] { F("key", "3") }, LoadingIndicator.None, true),
        ["/upgradeNew"] = new(s => s.UpgradeActionNew(3, 5), new[] { F("key", "3"), F("to", "5") }, LoadingIndicator.Task, true),
        ["/buyItem"] = new(s => s.BuyItem("coins_pack_2"), new[] { F("key", "coins_pack_2") }, LoadingIndicator.Caller, true),
        ["/fbConnectedForEnergy"] = new(s => s.FbConnectedForEnergy("10001"), new[] { F("fbId", "10001") }, LoadingIndicator.Caller, true),
        ["/fbInvitesForEnergy"] = new(s => s.FbInvitesForEnergy("{\"request\":\"42\",\"to\":[\"7\",\"8\"]}"), new[] { F("json", "{\"request\":\"42\",\"to\":[\"7\",\"8\"]}") }, LoadingIndicator.Caller, true),
        ["/fbPublishedLink"] = new(s => s.FbPublishedLink("vip", 1), new[] { F("type", "vip"), F("objectId", "1") }, LoadingIndicator.None, false),
        ["/getNativeShareLink"] = new(s => s.GetNativeShareLink(), new (string, string)[0], LoadingIndicator.Task, true),
        ["/openedRateApp"] = new(s => s.OpenedRateApp(), new (string, string)[0], LoadingIndicator.None, true),
        ["/invitationsNew"] = new(s => s.InvitationsNew(7, "{\"cancelled\":true}"), new[] { F("ingredientId", "7"), F("str", "{\"cancelled\":true}") }, LoadingIndicator.None, false),
    };

    /// <summary>
    /// Rows carry only the path, and the test fetches the entry itself, so test names stay readable
    /// and no delegate has to be passed as theory data.
    /// </summary>
    public static IEnumerable<object[]> Paths => All.Keys.Select(k => new object[] { k });

    /// <summary>
    /// Gives two rows per path, one for each outcome; /cook, for example, appears with "answered"
    /// and again with "network down". The outcome is plain text, so a test using these rows must
    /// compare against exactly these words.
    /// </summary>
    public static IEnumerable<object[]> PathsAndOutcomes =>
        All.Keys.SelectMany(k => new[] { new object[] { k, "answered" }, new object[] { k, "network down" } });
}
