using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The link to the player's social-network account: starting the kit, login, the profile name
/// and logout. The linked id and name live in the player state and the stored settings.
/// </summary>
public class AppFacebook : Behaviour
{
    public const string ReadPermission = "public_profile";
    public static AppFacebook current { get => GameState.Current.appFacebook; set => GameState.Current.appFacebook = value; }

    public override void Awake()
    {
        current = this;
        var social = Services.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback, OnHideUnity);
    }

    public void InitCallback()
    {
        if (Services.Social.IsInitialized) Services.Social.ActivateApp();
        else DebugLog.Log("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The kit's screens stop the game's clock while they cover it.</summary>
    public void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1 : 0;

    public void FbConnect() =>
        Services.Social.LogInWithReadPermissions([ReadPermission], AuthCallback);

    public void AuthCallback(SocialLoginResult result)
    {
        var userId = TakeLogin();
        if (userId != null) RemoteProvider.current.FbConnected(userId);
    }

    /// <summary>
    /// What every login result starts with: a cancelled one is logged and changes nothing (null);
    /// a completed one turns the settings page to the linked state and makes the user id the player's.
    /// </summary>
    public static string? TakeLogin()
    {
        var social = Services.Social;
        if (!social.IsLoggedIn)
        {
            DebugLog.Log("User cancelled login");
            return null;
        }
        SettingsController.current?.IsLogged();
        AppData.playerFbId = social.UserId;
        return AppData.playerFbId;
    }

    public void GetFbName() => Services.Social.Api("/me?fields=name", MeCallback);

    public void MeCallback(SocialApiResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            DebugLog.Warning("received error=" + result.Error);
            return;
        }
        var name = Reply.Text(Reply.Get(Reply.Parse(result.RawResult), "name"));
        AppData.playerFbName = name;
        Services.Settings.SetString(StoredKeys.PlayerFbId, AppData.playerFbId);
        Services.Settings.SetString(StoredKeys.PlayerFbName, AppData.playerFbName);
        SettingsController.current?.DisplayUserName(name);
    }

    /// <summary>Signs out and forgets the account on this device; the next player record brings the server's values.</summary>
    public void FbLogout()
    {
        Services.Social.LogOut();
        var settings = SettingsController.current;
        settings?.IsNotLogged();
        Services.Settings.SetString(StoredKeys.PlayerFbId, "");
        Services.Settings.SetString(StoredKeys.PlayerFbName, "");
        settings?.DisplayUserName("");
    }

    /// <summary>The browser build's login: links nothing and stores nothing, only logs the profile.</summary>
    public void WebGlFbConnect() =>
        Services.Social.LogInWithReadPermissions([ReadPermission], WebGlAuthCallback);

    public void WebGlAuthCallback(SocialLoginResult result)
    {
        if (TakeLogin() == null) return;
        Services.Social.Api("/me", me =>
        {
            if (!string.IsNullOrEmpty(me.Error)) DebugLog.Warning("received error=" + me.Error);
            else DebugLog.Log(me.RawResult);
        });
    }
}
