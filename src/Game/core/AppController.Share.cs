using Yumlira.Engine;

namespace Yumlira.Game;

// Sharing the game through the device's share sheet.
public partial class AppController
{
    /// <summary>Opens the share sheet with the invitation in the player's language, ending with the link; the result goes to the server's log.</summary>
    public void NativeShare(string shareUrl)
    {
        DebugLog.Log("**** " + ShareTexts.SelectedLocaleName);
        // A server that knows no public address of its own leaves the link to the game's.
        var link = string.IsNullOrEmpty(shareUrl) ? ShareTexts.ShortLink : shareUrl;
        LinkSharing.WhenPossible(false, () => Services.ShareSheet.Share(ShareTexts.Subject, ShareTexts.Invitation(link), ReportNewShare));
    }

    /// <summary>Sends what became of a share to the server's debug log.</summary>
    internal static void ReportShare(string prefix, ShareResult result, string target) =>
        RemoteProvider.current.ServerDebug(prefix + result + ", selected app: " + (target ?? ""));

    internal static void ReportNewShare(ShareResult result, string target) => ReportShare("New Share result: ", result, target);
}
