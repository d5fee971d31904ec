using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

// Upgrade and shop calls.
public partial class RemoteProvider
{
    /// <summary>Reloads the upgrade list.</summary>
    public void UpgradesGetData() => Send(Endpoints.Upgrades, LoadingIndicator.None, true, www =>
    {
        var reply = Document(www, log: false);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        UpgradesController.current?.DisplayUpgrades(Reply.Get(reply, "upgrades"));
    });

    /// <summary>
    /// Buys one level of an upgrade. The upgrade page already took the coins and shows the new
    /// level; the server's plain-text "ok" is what raises the level in the player state. The task
    /// ends with the reply, so the line can refuse a second tap meanwhile.
    /// </summary>
    public Task UpgradeAction(string key) => Send(Endpoints.Upgrade, LoadingIndicator.None, true, www =>
    {
        DebugLog.Log("UpgradeCororoutine Okay!");
        var body = www.Text;
        LogReply(body, null);
        if (body != "ok") return;
        int id = Reply.IntOfText(key);
        AppData.playerUpgrades[id] = AppData.playerUpgrades.GetValueOrDefault(id) + 1;
    }, key);

    /// <summary>Buys an upgrade up to a target level at once.</summary>
    public void UpgradeActionNew(int key, int toLevel) => Send(Endpoints.UpgradeNew, LoadingIndicator.Task, true, www =>
    {
        var reply = Document(www, log: true);
        if (reply == null || !Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        AppData.playerUpgrades[key] = toLevel;
        UpgradesController.current?.ShowLevel(key, toLevel);
    }, Number(key), Number(toLevel));

    /// <summary>
    /// Buys a shop item by its code name. The reply's player record brings the new balances; a pack
    /// of recipe cards shows what it gave, one card in the reward display, more in the list popup.
    /// </summary>
    public void BuyItem(string key) => Send(Endpoints.BuyItem, LoadingIndicator.Caller, true, www =>
    {
        var reply = Document(www, log: true);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        if (Reply.Is(Reply.Get(reply, "result"), "ok") || Reply.Is(Reply.Get(reply, "result"), "recipes")) GameEvents.Raise(GameEvent.ShopPurchase);
        if (Reply.Is(Reply.Get(reply, "result"), "recipes")) RecipePacks.Show(Reply.Get(reply, "recipes"));
    }, key);
}
