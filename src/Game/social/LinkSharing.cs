using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A link is offered only when it can work. On the built-in server, which only this computer
/// reaches, the player is told that links need an online server; a link that names the player
/// (a gift or help request, the VIP news) asks them to log in first, then goes out.
/// </summary>
public static class LinkSharing
{
    /// <summary>Whether a link can reach the game server from another computer.</summary>
    public static bool Online => !string.IsNullOrEmpty(RemoteProvider.current?.fbAppUrl);

    /// <summary>Runs <paramref name="share"/> when its link can work; otherwise says why, or logs in first.</summary>
    public static void WhenPossible(bool needsAccount, Action share)
    {
        if (!Online)
        {
            DebugLog.Log("no link on the built-in server");
            ShareDialogTemplate.Notice("sheet_title", "offline_heading", "offline_text");
            return;
        }
        if (!needsAccount || AppData.playerFbId != "")
        {
            share();
            return;
        }
        Services.Social.LogInWithReadPermissions([AppFacebook.ReadPermission], result =>
        {
            var userId = AppFacebook.TakeLogin();
            if (userId == null) return;
            RemoteProvider.current?.FbConnected(userId);
            share();
        });
    }
}
