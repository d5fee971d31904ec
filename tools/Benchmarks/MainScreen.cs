using System.Numerics;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// The real main screen on a headless host, as the game shows it once loaded: translations from
/// the game's own Assets folder and a real player's state, played in from the game server's own
/// replies (see <see cref="RecordedPlayer"/>); with <c>realPlayer</c> false, a web that answers
/// nothing and the start-up fade lifted by hand (an empty player).
/// </summary>
sealed class MainScreen
{
    public readonly HeadlessHost Host;
    const string PassPhrase = "Bench#Pass!Phrase", LinksPassPhrase = "Bench#Links!Pass.Phrase;31chars";

    public MainScreen(int width = 720, int height = 1080, bool realPlayer = true)
    {
        Host = new HeadlessHost(width, height);
        Services.Localization = GameAssets.LoadLocalization();
        DebugLog.WriteToConsole = false;
        if (realPlayer)
            RecordedPlayer.Play(Host, PassPhrase, LinksPassPhrase, Build);
        else
        {
            Services.Web = new ScriptedWeb();
            Build("http://game.test");
            AppController.current.InitFade();
        }
        Settle();
    }

    void Build(string serverUrl)
    {
        Services.Configuration = new Dictionary<string, string>
        {
            ["ServerUrl"] = serverUrl, ["DevServerUrl"] = serverUrl, ["FbAppUrl"] = "/canvas/",
            ["PassPhrase"] = PassPhrase, ["LinksPassPhrase"] = LinksPassPhrase,
        };
        Host.RunOnGameThread(() => MainScene.Build(Host));
        Host.Step();
    }

    /// <summary>
    /// Steps until no tween runs, then half a second more, so the next frames are the steady state.
    /// Waits that stay pending (a task polling a condition) belong to that state and are left running.
    /// </summary>
    public void Settle()
    {
        if (!Host.StepUntil(() => Host.Tweens.Count == 0, 5f))
            throw new InvalidOperationException("the main screen never came to rest: " + Host.Tweens.Count + " tweens still run");
        Host.Step(0.5f);
    }

    public string TabPath(string tabName) => "main/tabbar/buttons/" + tabName;

    /// <summary>The centre of a tab button, in canvas units.</summary>
    public Vector2 TabCentre(string tabName)
    {
        Host.FlushLayout();
        var r = Host.Find(TabPath(tabName)).WorldRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Slides to the tab's page unless it is on screen already, and lets the slide settle.</summary>
    public void Show(string tabName)
    {
        Host.MakeCurrent();   // the other cases' host may have run last
        if (AppData.currentTab == PageTable.IndexOf(tabName)) return;
        QueueTap(TabCentre(tabName));
        Settle();
        if (AppData.currentTab != PageTable.IndexOf(tabName)) throw new InvalidOperationException("the tap on the " + tabName + " tab did not show its page");
    }

    /// <summary>Queues a press and a release at a canvas point; the next frame routes them.</summary>
    public void QueueTap(Vector2 canvasPoint) => Host.TapCanvas(canvasPoint);

    public int CountViews() => Count(Host.Root);

    static int Count(View v)
    {
        int n = 1;
        foreach (var c in v.Children) n += Count(c);
        return n;
    }
}
