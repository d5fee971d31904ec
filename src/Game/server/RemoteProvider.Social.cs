using Yumlira.Engine;

namespace Yumlira.Game;

// Social calls: energy for linking and inviting, published links, the native share link, rating, invitations.
public partial class RemoteProvider
{
    /// <summary>Asks for the energy reward of linking a social-network account.</summary>
    public void FbConnectedForEnergy(string fbId) =>
        Send("/fbConnectedForEnergy", LoadingIndicator.Caller, true, null, Field("fbId", fbId));

    /// <summary>Asks for the energy reward of inviting friends; the app request's result text goes as it came.</summary>
    public void FbInvitesForEnergy(string _json) =>
        Send("/fbInvitesForEnergy", LoadingIndicator.Caller, true, null, Field("json", _json));

    /// <summary>Tells the server a share link was published; nothing waits for the answer.</summary>
    public void FbPublishedLink(string type, int objectId) =>
        Send("/fbPublishedLink", LoadingIndicator.None, false, null, Field("type", type), Field("objectId", objectId));

    /// <summary>Fetches the player's personal link for the native share sheet.</summary>
    public void GetNativeShareLink() => Send("/getNativeShareLink", LoadingIndicator.Task, true, null);

    /// <summary>Tells the server the store page was opened to rate the game.</summary>
    public void OpenedRateApp() => Send("/openedRateApp", LoadingIndicator.None, true, www => LogReply(www.Text, null));

    /// <summary>Records friends asked for an ingredient; the answer is only logged, whatever it is.</summary>
    public void InvitationsNew(int ingredientId, string str)
    {
        DebugLog.Log("Server invitationsNew Called!");
        Send("/invitationsNew", LoadingIndicator.None, false, www => LogReply(www.Text, null),
             Field("ingredientId", ingredientId), Field("str", str));
    }
}
