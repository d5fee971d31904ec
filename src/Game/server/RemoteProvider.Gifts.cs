using System.Text.Json.Nodes;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

// Slot machine and gift calls: a spin, and the four gifts offered by the hub's buttons.
public partial class RemoteProvider
{
    /// <summary>Spins the slot machine on the server, which decides the reward.</summary>
    public void MachineSlotCall() => Send(Endpoints.SlotMachinePlay, LoadingIndicator.None, true, OnSpinReply);

    /// <summary>Claims the gift of the day.</summary>
    public void DailyGift() => Send(Endpoints.DailyGift, LoadingIndicator.None, true, www => OnGiftReply(www, ShareLinks.DailyBonusPath, "dailybonus"));

    /// <summary>Claims the bonus earned when someone opened the player's gift link.</summary>
    public void BonusGift() => Send(Endpoints.BonusGift, LoadingIndicator.None, true, www => OnGiftReply(www, ShareLinks.LinkBonusPath, "bonus"));

    /// <summary>Claims one waiting gift for an accepted invitation.</summary>
    public void GetOneGift() => Send(Endpoints.GetOneGift, LoadingIndicator.None, true, OnInvitationGiftReply);

    /// <summary>Claims the gift friends sent in answer to help requests.</summary>
    public void HelpsGift() => Send(Endpoints.HelpsGift, LoadingIndicator.None, true, OnHelpsGiftReply);

    void OnSpinReply(WebResponse www)
    {
        DebugLog.Log("slotmachineplay json");
        var reply = Document(www, log: true);
        var machine = MachineSlotController.current;
        if (reply == null)
        {
            // An unreadable reply would leave the reels spinning for ever: they land on a losing row instead.
            DebugLog.Warning("the spin reply is not a JSON document");
            machine?.StopSlotMachine(null);
            return;
        }
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), true);
        machine?.StopSlotMachine(reply);
        machine?.UpdateProgressBar();
    }

    /// <summary>The daily gift and the link bonus: the same reply, each with its own link kind and title.</summary>
    void OnGiftReply(WebResponse www, string linkKind, string title)
    {
        var reply = Document(www, log: true);
        if (!Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        var link = ShareLinks.ForPlayer(linkKind);
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        GameEvents.Raise(GameEvent.GiftReceived);
        var machine = MachineSlotController.current;
        var display = machine?.slotMachineEarning;
        switch (Reply.Text(Reply.Get(reply, "reward")))
        {
            case "recipe":
                machine?.DisplayRecipesEarning(Reply.Get(reply, "recipes"), title, link);
                break;
            case "puzzle":
                int pieces = Reply.Int(Reply.Get(reply, "puzzle"));
                AppData.playerPuzzlePieces = pieces != 0 ? pieces : 4;
                if (pieces <= 0) machine?.DisplayPuzzleRecipeEarning(Reply.Get(reply, "recipes"), "");
                else display?.DisplayPuzzle(title, link);
                break;
            case "ingredient":
                machine?.DisplayIngredientEarning(Reply.Get(reply, "ingredients"), "");
                break;
            case "coins":
                // The coins came with the player record: the display only tells how many.
                display?.DisplayCoins(Reply.Int(Reply.Get(reply, "coins")));
                break;
        }
    }

    void OnInvitationGiftReply(WebResponse www)
    {
        var reply = Document(www, log: true);
        if (!Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        GameEvents.Raise(GameEvent.GiftReceived);
        AppController.current?.newInvitesButton?.SetActive(Reply.Int(Reply.Get(reply, "nextgifts")) > 0);
        if (Reply.Is(Reply.Get(reply, "reward_type"), "ingredient"))
            MachineSlotController.current?.DisplayIngredientEarning(Reply.Get(reply, "reward"), Reply.Text(Reply.Get(reply, "gift_type")));
    }

    void OnHelpsGiftReply(WebResponse www)
    {
        var reply = Document(www, log: true);
        if (!Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        GameEvents.Raise(GameEvent.GiftReceived);
        if (Reply.Is(Reply.Get(reply, "gift"), "ingredients"))
            MachineSlotController.current?.DisplayIngredientEarning(Reply.Get(reply, "ingredients"), "");
    }
}
