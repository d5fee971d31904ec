using System.Globalization;
using Yumlira.Engine;
using Yumlira.Protocol;

namespace Yumlira.Game;

/// <summary>
/// The client's only link to the game server: the server settings, the device identity and one
/// operation per endpoint. Each operation starts its own request task and returns at once; what a
/// call achieves happens when its reply arrives.
/// </summary>
public partial class RemoteProvider : Behaviour
{
    public static RemoteProvider current { get => GameState.Current.remoteProvider; set => GameState.Current.remoteProvider = value; }

    public string serverUrl = "";
    /// <summary>Address of the social-network canvas application, the base of every share link; empty when no link can reach the server.</summary>
    public string fbAppUrl = "";
    /// <summary>Every endpoint's address is this followed by the endpoint's path.</summary>
    public string serverApi = "";
    /// <summary>The device identity: sent with every request and first in every signature.</summary>
    public string uniqId = "";
    /// <summary>The protocol version this client speaks; a player record may announce a newer one.</summary>
    public int serverVersion = PlayerRecordFields.ProtocolVersion;
    public bool updateVersion;
    internal string passPhrase = "";
    public string platform = "";
    internal string linksPassPhrase = "";

    public override void Awake()
    {
        platform = "android";
        bool development = Services.IsDevelopmentBuild;
        // Development builds always log; a release build keeps whatever the host decided (off unless asked for).
        if (development) DebugLog.Enabled = true;
        serverUrl = ServerSettings.ServerUrl(development);
        var linkServer = ServerSettings.LinkServerUrl(serverUrl);
        fbAppUrl = linkServer.Length > 0 ? ServerSettings.FbAppUrl(linkServer) : "";
        passPhrase = ServerSettings.PassPhrase;
        linksPassPhrase = ServerSettings.LinksPassPhrase;
        Init();
    }

    public override void Start() => Services.Analytics.Initialize();

    /// <summary>
    /// Settles the API address and (re)reads the identity and the social-network id and name from
    /// the stored settings; a device without an identity gets a new one here.
    /// </summary>
    public void Init()
    {
        current = this;
        serverApi = serverUrl + Endpoints.ApiBase;
        var settings = Services.Settings;
        uniqId = StoredIdentity(settings);
        AppData.playerFbId = settings.GetString(StoredKeys.PlayerFbId) ?? "";
        AppData.playerFbName = settings.GetString(StoredKeys.PlayerFbName) ?? "";
    }

    /// <summary>
    /// The stored identity. One of a shape the server never accepts (written by an older game that took
    /// whatever a reply held) names no player: the one it replaced comes back if it was kept, else the
    /// device starts afresh, as one without an identity does.
    /// </summary>
    static string StoredIdentity(IStoredSettings settings)
    {
        var stored = settings.GetString(StoredKeys.UniqId) ?? "";
        if (DeviceIdentity.IsWellFormed(stored)) return stored;
        var previous = settings.GetString(StoredKeys.PreviousUniqId) ?? "";
        if (stored.Length > 0) DebugLog.Warning("the stored identity has a shape the server refuses; " + (DeviceIdentity.IsWellFormed(previous) ? "the previous one comes back" : "the device gets a new one"));
        var identity = DeviceIdentity.IsWellFormed(previous) ? previous : NewDeviceIdentity();
        settings.SetString(StoredKeys.UniqId, identity);
        settings.DeleteKey(StoredKeys.PreviousUniqId);
        return identity;
    }

    /// <summary>A digest of the device's own id, the local time and a random draw: unique per install.</summary>
    static string NewDeviceIdentity() =>
        AppTools.Md5((Services.Device.UniqueIdentifier ?? "")
                     + DateTime.Now.ToString(CultureInfo.InvariantCulture)
                     + GameRandom.Value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Makes a new identity (given by the server) the one of this device, now and on later starts. Only
    /// one of the shape the server hands out is taken: any reply could carry this member. The identity it
    /// replaces is kept beside it until the server has taken the new one, so a refused one can be undone.
    /// </summary>
    void AdoptIdentity(string identity)
    {
        if (!DeviceIdentity.IsWellFormed(identity))
        {
            DebugLog.Warning("the reply hands out an identity of the wrong shape; the device keeps its own");
            return;
        }
        if (identity == uniqId) return;
        Services.Settings.SetString(StoredKeys.PreviousUniqId, uniqId);
        Services.Settings.SetString(StoredKeys.UniqId, identity);
        uniqId = identity;
    }

    /// <summary>
    /// Called with each reply to a request signed by <paramref name="signedWith"/>: a refusal of a newly
    /// adopted identity brings the previous one back; any other answer to it settles it for good.
    /// </summary>
    /// <returns>True when the device went back to its previous identity.</returns>
    bool SettleIdentity(string signedWith, WebResponse www)
    {
        var settings = Services.Settings;
        if (signedWith != uniqId || !settings.HasKey(StoredKeys.PreviousUniqId) || www == null || www.IsNetworkError) return false;
        var previous = settings.GetString(StoredKeys.PreviousUniqId);
        bool wentBack = false;
        if (www.StatusCode is 400 or 403 && DeviceIdentity.IsWellFormed(previous))
        {
            DebugLog.Warning("the server refuses the new identity; the device goes back to its previous one");
            settings.SetString(StoredKeys.UniqId, previous);
            uniqId = previous;
            wentBack = true;
        }
        else if (www.StatusCode >= 400) return false;
        settings.DeleteKey(StoredKeys.PreviousUniqId);
        return wentBack;
    }
}
