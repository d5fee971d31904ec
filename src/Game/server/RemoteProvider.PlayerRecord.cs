using System.Text.Json.Nodes;
using Yumlira.Engine;
using Fields = Yumlira.Protocol.PlayerRecordFields;

namespace Yumlira.Game;

// The server's view of the player, applied from the "player" object of any reply.
public partial class RemoteProvider
{
    /// <summary>
    /// Copies a player record into the player state, sets the hub's gift buttons and watches for a
    /// newer protocol. The spin reply keeps coins, diamonds and puzzle pieces
    /// (<paramref name="exeptCoinsAndDiamonds"/>): the reward step adds them itself. A member missing
    /// from the record reads as 0 or "", but a reply without a record (a refusal, a damaged reply)
    /// leaves what the player holds as it is: it must not wipe the hub's coins, the energy or the
    /// account link until the next reload.
    /// </summary>
    public void UpdatePlayerData(JsonNode? playerData, bool exeptCoinsAndDiamonds)
    {
        if (playerData is not JsonObject)
        {
            if (playerData != null) DebugLog.Warning("the reply's player record is no record; the player's state stays as it was");
            AppData.callingServer = false;
            return;
        }

        int Int(string key) => Reply.Int(Reply.Get(playerData, key));

        AppData.playerId = Int(Fields.Id);
        AppData.playerLastMenu = Int(Fields.LastMenu);
        AppData.lockedNextMenu = Int(Fields.LockedNextMenu);
        AppData.playerLastViewableMenu = Int(Fields.LastViewableMenu);
        AppData.playerLastBuyedUtensil = Int(Fields.LastBoughtUtensil);
        AppData.playerSales = Int(Fields.Sales);

        AppData.playerFbId = Reply.Text(Reply.Get(playerData, Fields.FbId));
        AppData.playerFbName = Reply.Text(Reply.Get(playerData, Fields.FirstName));

        var hash = Reply.Text(Reply.Get(playerData, Fields.Hash));
        if (hash.Length > 0 && hash != uniqId) AdoptIdentity(hash);

        var app = AppController.current;
        app.giftButton.SetActive(Reply.Is(Reply.Get(playerData, Fields.TopRight), Fields.HelpsGiftWaiting));
        app.dailyGiftButton.SetActive(Int(Fields.DailyBonus) == 1);
        app.newInvitesButton.SetActive(Int(Fields.GiftBonus) >= 1);
        app.bonusGiftButton.SetActive(Int(Fields.BonusLink) >= 1);

        var machine = MachineSlotController.current;
        if (!exeptCoinsAndDiamonds)
        {
            // A spin's win the reels have not shown yet is in this record already.
            AppData.playerCoins = machine != null ? machine.ShownCoins(Int(Fields.Coins)) : Int(Fields.Coins);
            AppData.playerDiamonds = machine != null ? machine.ShownDiamonds(Int(Fields.Diamonds)) : Int(Fields.Diamonds);
            AppData.playerPuzzlePieces = Int(Fields.PuzzlePieces);
        }
        AppData.playerEnergy = Int(Fields.Energy);
        AppData.playerCookingslots = Int(Fields.CookingSlots);

        int announced = Int(Fields.ServerVersion);
        if (announced > 0 && announced > serverVersion)
        {
            // This client is too old for the server: it stays behind the fade with the update message.
            updateVersion = true;
            app.initFade.SetActive(true);
            app.LocalizedErrorMessage("getLastVersion", true);
        }

        if (machine != null) machine.nextEnergyIn = Reply.Float(Reply.Get(playerData, Fields.NextReload));

        AppData.callingServer = false;
    }
}
