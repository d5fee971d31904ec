using Yumlira.Engine;

namespace Yumlira.Game;

// Upgrade and shop calls.
public partial class RemoteProvider
{
    /// <summary>Reloads the upgrade list.</summary>
    public void UpgradesGetData() => Send("/upgrades", LoadingIndicator.None, true, www =>
    {
        var reply = Document(www, log: false);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, "player"), false);
        UpgradesController.current?.DisplayUpgrades(Reply.Get(reply, "upgrades"));
    });

    /// <summary>
    /// Buys one level of an upgrade. The upgrade page already took the coins and shows the new
    /// level; the server's plain-text "ok" is what raises the level in the player state.
    /// </summary>
    public void UpgradeAction(string key) => Send("/upgrade", LoadingIndicator.None, true, www =>
    {
        DebugLog.Log("UpgradeCororoutine Okay!");
        var body = www.Text;
        LogReply(body, null);
        if (body != "ok") return;
        int id = Reply.IntOfText(key);
        AppData.playerUpgrades[id] = AppData.playerUpgrades.GetValueOrDefault(id) + 1;
    }, Field("key", key));

    /// <summary>Buys an upgrade up to a target level at once.</summary>
    public void UpgradeActionNew(int key, int toLevel) => Send("/upgradeNew", LoadingIndicator.Task, true, www =>
    {
        var reply = Document(www, log: true);
        if (reply == null || !Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        UpdatePlayerData(Reply.Get(reply, "player"), false);
        AppData.playerUpgrades[key] = toLevel;
        UpgradesController.current?.ShowLevel(key, toLevel);
    }, Field("key", key), Field("to", toLevel));

    /// <summary>
    /// Buys a shop item by its code name. The reply's player record brings the new balances; a pack
    /// of recipe cards shows what it gave, one card in the reward display, more in the list popup.
    /// </summary>
    public void BuyItem(string key) => Send("/buyItem", LoadingIndicator.Caller, true, www =>
    {
        var reply = Document(www, log: true);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, "player"), false);
        if (Reply.Is(Reply.Get(reply, "result"), "ok") || Reply.Is(Reply.Get(reply, "result"), "recipes")) GameEvents.Raise(GameEvent.ShopPurchase);
        if (Reply.Is(Reply.Get(reply, "result"), "recipes")) RecipePacks.Show(Reply.Get(reply, "recipes"));
    }, Field("key", key));
}
