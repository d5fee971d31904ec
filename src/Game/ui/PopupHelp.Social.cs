using Yumlira.Engine;

namespace Yumlira.Game;

// The popup's social buttons: share the game, invite friends, log in for energy, rate, the VIP link.
// Their results arrive after the copy is gone: they act through the server client and the player state only.
public partial class PopupHelp
{
    /// <summary>Shares the French invitation with the short link, under a plain subject; the popup stays open.</summary>
    public void NativeShare()
    {
        DebugLog.Log("NativeShare");
        LinkSharing.WhenPossible(false, () => Services.ShareSheet.Share(ShareTexts.PlainSubject, ShareTexts.FrenchInvitation + ShareTexts.ShortLink,
            (result, target) => AppController.ReportShare("Share result: ", result, target)));
    }

    /// <summary>Asks the server for the player's own link; its reply opens the share sheet.</summary>
    public void GetNativeShareLink()
    {
        LinkSharing.WhenPossible(false, RemoteProvider.current.GetNativeShareLink);
        ClosePopup();
    }

    /// <summary>Shares the invitation in the player's language with the short link (the argument is not used).</summary>
    public void NativeShareLink(string shareUrl)
    {
        DebugLog.Log("**** " + ShareTexts.SelectedLocaleName);
        LinkSharing.WhenPossible(false, () => Services.ShareSheet.Share(ShareTexts.Subject, ShareTexts.Invitation(ShareTexts.ShortLink), AppController.ReportNewShare));
    }

    /// <summary>Invites friends for energy; whatever the request returns goes to the server as it came.</summary>
    public void FbInviteFriends()
    {
        DebugLog.Log("FbInviteFriends");
        ClosePopup();
        Services.Social.AppRequest(ShareTexts.FrenchFriendsMessage, null, null, result =>
        {
            DebugLog.Log(result.RawResult);
            AppController.current.ShowLoading(true);
            RemoteProvider.current.FbInvitesForEnergy(result.RawResult);
        });
    }

    /// <summary>Asks friends for the popup's ingredient; the id is kept from now, the popup is gone when the answer comes.</summary>
    public void FbInviteFriendsNew()
    {
        DebugLog.Log("**** " + ShareTexts.SelectedLocaleName);
        DebugLog.Log("FbInviteFriends");
        ClosePopup();
        int asked = ingredientId;
        Services.Social.AppRequest(ShareTexts.FriendsMessage, null, null, result =>
        {
            DebugLog.Log(result.RawResult);
            RemoteProvider.current.InvitationsNew(asked, result.RawResult);
        });
    }

    /// <summary>Logs in for energy: the same login as the settings page, plus the energy reward.</summary>
    public void FbConnect()
    {
        DebugLog.Log("FbConnect");
        ClosePopup();
        Services.Social.LogInWithReadPermissions([AppFacebook.ReadPermission], AuthCallback);
    }

    public static void AuthCallback(SocialLoginResult result)
    {
        var userId = AppFacebook.TakeLogin();
        if (userId == null) return;
        DebugLog.Log("aToken.UserId " + userId);
        RemoteProvider.current.FbConnected(userId);
        AppController.current.ShowLoading(true);
        RemoteProvider.current.FbConnectedForEnergy(userId);
    }

    /// <summary>A desktop has no store: the game's web page is where a player rates it. The popup stays open.</summary>
    public void OpenRateApp()
    {
        var page = ShareTexts.RatePage;
        if (page.Length > 0) Services.Device.OpenUrl(page);
        else DebugLog.Log("no page to rate the game on: set RatePageUrl or ShortLink");
        RemoteProvider.current.OpenedRateApp();
    }

    /// <summary>Closes the VIP notice and publishes the VIP link, after a login when no account is linked.</summary>
    public void VipHintClose()
    {
        ClosePopup();
        LinkSharing.WhenPossible(true, PublishVipLink);
    }

    static void PublishVipLink()
    {
        AppController.current.ShowLoading(true);
        var link = ShareLinks.ForPlayer(ShareLinks.VipPath);
        DebugLog.Log("******** VIP LINK *********");
        DebugLog.Log(link);
        Services.Social.ShareLink(link, "", "", null, _ =>
        {
            AppController.current.ShowLoading(false);
            RemoteProvider.current.FbPublishedLink("vip", 1);
        });
    }
}
