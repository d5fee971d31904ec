using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Support;

/// <summary>The real main screen on a headless host, with a scripted web and the game's own translations.</summary>
sealed class SceneFixture
{
    public readonly HeadlessHost Host;
    public readonly ScriptedWeb Web = new();

    /// <summary>
    /// With <paramref name="pastFade"/> the start-up fade is lifted, as once the game has loaded.
    /// A given <paramref name="localization"/> replaces the game's loaded translations (one still loading, say).
    /// A given <paramref name="settings"/> stands for what an earlier run of the game stored.
    /// </summary>
    public SceneFixture(int width = 720, int height = 1080, bool pastFade = true, Localization? localization = null, IStoredSettings? settings = null)
    {
        Host = new HeadlessHost(width, height);
        if (settings != null) Services.Settings = settings;
        Services.Web = Web;
        Services.Localization = localization ?? GameAssets.LoadLocalization();
        Services.Configuration = new Dictionary<string, string>
        {
            ["ServerUrl"] = "http://game.test", ["DevServerUrl"] = "http://game.test", ["FbAppUrl"] = "/canvas/",
            ["PassPhrase"] = "Test#Pass!Phrase", ["LinksPassPhrase"] = "Test#Links!Pass.Phrase;31chars!",
        };
        DebugLog.WriteToConsole = false;
        Host.RunOnGameThread(() => MainScene.Build(Host));
        Host.Step();
        if (pastFade) AppController.current.InitFade();
    }

    public View Page(int i) => AppController.current.tabGroup.objectsToSwap[i];
    public Notification Badge(int tab) => AppController.current.notifications[tab];
    public string TabPath(string tabName) => "main/tabbar/buttons/" + tabName;
}
