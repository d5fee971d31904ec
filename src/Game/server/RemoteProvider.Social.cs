using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

// Social calls: energy for linking and inviting, published links, the native share link, rating, invitations.
public partial class RemoteProvider
{
    /// <summary>Asks for the energy reward of linking a social-network account.</summary>
    public void FbConnectedForEnergy(string fbId) =>
        Send(Endpoints.FbConnectedForEnergy, LoadingIndicator.Caller, true, www => OnEnergyReply(www, "fbConnectedForEnergy"), fbId);

    /// <summary>Asks for the energy reward of inviting friends; the app request's result text goes as it came.</summary>
    public void FbInvitesForEnergy(string _json) =>
        Send(Endpoints.FbInvitesForEnergy, LoadingIndicator.Caller, true, www => OnEnergyReply(www, "fbInvitesForEnergy"), _json);

    /// <summary>Both energy rewards: the player record and the gauge always, the reward only for an "ok" with energy in it.</summary>
    void OnEnergyReply(WebResponse www, string call)
    {
        DebugLog.Log("Server " + call + " Called!");
        var reply = Document(www, log: true);
        if (reply == null) return;
        UpdatePlayerData(Reply.Get(reply, PlayerRecordFields.Player), false);
        MachineSlotController.current.UpdateProgressBar();
        int nb = Reply.Int(Reply.Get(reply, "nb"));
        if (Reply.Is(Reply.Get(reply, "result"), "ok") && nb > 0)
            MachineSlotController.current.slotMachineEarning.DisplayEnergy(nb);
    }

    /// <summary>Tells the server a share link was published; nothing waits for the answer.</summary>
    public void FbPublishedLink(string type, int objectId) =>
        Send(Endpoints.FbPublishedLink, LoadingIndicator.None, false, null, type, Number(objectId));

    /// <summary>Fetches the player's personal link for the native share sheet.</summary>
    public void GetNativeShareLink() => Send(Endpoints.GetNativeShareLink, LoadingIndicator.Task, true, OnNativeShareLink);

    void OnNativeShareLink(WebResponse www)
    {
        var reply = Document(www, log: true);
        if (!Reply.Is(Reply.Get(reply, "result"), "ok")) return;
        AppController.current.NativeShare(Reply.Text(Reply.Get(reply, "shareUrl")));
    }

    /// <summary>Tells the server the store page was opened to rate the game.</summary>
    public void OpenedRateApp() => Send(Endpoints.OpenedRateApp, LoadingIndicator.None, true, www => LogReply(www.Text, null));

    /// <summary>Records friends asked for an ingredient; the answer is only logged, whatever it is.</summary>
    public void InvitationsNew(int ingredientId, string str)
    {
        DebugLog.Log("Server invitationsNew Called!");
        Send(Endpoints.InvitationsNew, LoadingIndicator.None, false, www => LogReply(www.Text, null),
             Number(ingredientId), str);
    }
}
