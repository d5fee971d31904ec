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
        uniqId = settings.GetString(StoredKeys.UniqId) ?? "";
        AppData.playerFbId = settings.GetString(StoredKeys.PlayerFbId) ?? "";
        AppData.playerFbName = settings.GetString(StoredKeys.PlayerFbName) ?? "";
        if (uniqId.Length == 0)
        {
            uniqId = NewDeviceIdentity();
            settings.SetString(StoredKeys.UniqId, uniqId);
        }
    }

    /// <summary>A digest of the device's own id, the local time and a random draw: unique per install.</summary>
    static string NewDeviceIdentity() =>
        AppTools.Md5((Services.Device.UniqueIdentifier ?? "")
                     + DateTime.Now.ToString(CultureInfo.InvariantCulture)
                     + GameRandom.Value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Makes a new identity (given by the server) the one of this device, now and on later starts.</summary>
    void AdoptIdentity(string identity)
    {
        uniqId = identity;
        Services.Settings.SetString(StoredKeys.UniqId, identity);
    }
}
