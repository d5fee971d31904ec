using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

/// <summary>
/// The real main scene on a headless host, its server link talking to a scripted web that records
/// every request; the views the server link touches (fade, connection-lost panel, loading
/// indicator) are at hand.
/// </summary>
sealed class ServerFixture : IDisposable
{
    public const string ServerUrl = "http://127.0.0.1:5080";
    public const string PassPhrase = "Kq7!x#Lm2@pZ9$wR";
    public const string LinksPassPhrase = "links-Pass.Phrase;31-characters";

    public static Dictionary<string, string> DefaultConfiguration() => new()
    {
        ["ServerUrl"] = ServerUrl + "/",
        ["DevServerUrl"] = "http://127.0.0.1:5081/",
        ["FbAppUrl"] = "/canvas/",
        ["ShortLink"] = "http://127.0.0.1:5080/play",
        ["PassPhrase"] = PassPhrase,
        ["LinksPassPhrase"] = LinksPassPhrase,
    };

    public readonly HeadlessHost Host;
    public readonly ScriptedWeb Web = new();
    public readonly List<(LogKind kind, string text)> Log = new();
    public AppController App { get; private set; } = null!;
    public RemoteProvider Server { get; private set; } = null!;
    public MachineSlotController Machine { get; private set; } = null!;
    public View Fade = null!, Panel = null!, Spinner = null!;

    public ServerFixture(IStoredSettings? settings = null, bool development = false, Dictionary<string, string>? configuration = null,
                         Action? beforeBuild = null)
    {
        Host = new HeadlessHost();
        if (settings != null) Services.Settings = settings;
        Services.Web = Web;
        Services.IsDevelopmentBuild = development;
        Services.Configuration = configuration ?? DefaultConfiguration();
        DebugLog.Enabled = true;
        DebugLog.WriteToConsole = false;
        DebugLog.MessageLogged += OnLog;
        beforeBuild?.Invoke();
        Host.RunOnGameThread(Build);
        Host.Step();
    }

    void OnLog(LogKind kind, string text) => Log.Add((kind, text));

    public IEnumerable<string> Exceptions => Log.Where(l => l.kind == LogKind.Exception).Select(l => l.text);

    /// <summary>The real main scene, already past its launch (the tests drive the server link themselves).</summary>
    void Build()
    {
        MainScene.Build(Host);
        App = AppController.current;
        App.launching = false;
        Server = RemoteProvider.current;
        Machine = MachineSlotController.current;
        Fade = App.initFade;
        Panel = App.connectionLostPanel;
        Spinner = App.loadSpinner;
    }

    // ----- driving ------------------------------------------------------------------------------

    /// <summary>Runs game code on the game thread, as a tap or a frame callback would.</summary>
    public void Run(Action<RemoteProvider> call) => Host.RunOnGameThread(() => call(Server));

    /// <summary>Lets a few frames pass so replies released from the scripted web are handled.</summary>
    public void Settle() => Host.Step(0.1f);

    /// <summary>Sends the start-up call answered with this body and lets it be handled.</summary>
    public void StartUp(string body)
    {
        Web.On("/init", body);
        Run(s => s.FirstCall());
        Settle();
    }

    // ----- observing ------------------------------------------------------------------------------

    public bool Visible(View v) => v.ActiveInHierarchy;

    public List<PopupHelp> Popups => App.canvasRoot.Children
        .Select(c => c.Get<PopupHelp>()).OfType<PopupHelp>().Where(p => !p.View.IsDestroyed).ToList();

    /// <summary>What a help popup shows: "intro0", "hint9 top bottom", "hint8 top", "hint6"…</summary>
    public static string Shown(PopupHelp p)
    {
        int intro = p.IntroGameObjects.FindIndex(v => v.ActiveSelf);
        int hint = p.HelpGameObjects.FindIndex(v => v.ActiveSelf);
        var what = intro >= 0 ? "intro" + intro : hint >= 0 ? "hint" + hint : "empty";
        if (p.topCloseButton.ActiveSelf) what += " top";
        if (p.bottomCloseButton.ActiveSelf) what += " bottom";
        return what;
    }

    public string? MessageShown => App.theErrorMessage?.localizedMessage?.Entry;

    public string Identity => Server.uniqId;

    /// <summary>The signature a server expects of these values (the shared rule, checked against a known vector of its own).</summary>
    public static string ExpectedSignature(params string[] values) => Yumlira.Protocol.RequestSignature.Of(values, PassPhrase);

    public void Dispose()
    {
        DebugLog.MessageLogged -= OnLog;
    }
}

/// <summary>Stored settings that remember which keys were written.</summary>
sealed class RecordingSettings : IStoredSettings
{
    readonly MemorySettings inner = new();
    public List<string> Writes { get; } = new();

    public string GetString(string key) => inner.GetString(key);
    public int GetInt(string key) => inner.GetInt(key);
    public void SetString(string key, string value) { Writes.Add(key); inner.SetString(key, value); }
    public void SetInt(string key, int value) { Writes.Add(key); inner.SetInt(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void Save() { }
}
