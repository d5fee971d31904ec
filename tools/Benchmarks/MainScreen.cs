using System.Numerics;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// The real main screen on a headless host, as the game shows it once loaded: translations from
/// the game's own Assets folder, a scripted web that answers nothing, the start-up fade lifted.
/// </summary>
sealed class MainScreen
{
    public readonly HeadlessHost Host;

    public MainScreen(int width = 720, int height = 1080)
    {
        Host = new HeadlessHost(width, height);
        Services.Web = new ScriptedWeb();
        Services.Localization = GameAssets.LoadLocalization();
        // Placeholder addresses and phrases: nothing is sent, the requests only need to be signable.
        Services.Configuration = new Dictionary<string, string>
        {
            ["ServerUrl"] = "http://game.test", ["DevServerUrl"] = "http://game.test", ["FbAppUrl"] = "/canvas/",
            ["PassPhrase"] = "Bench#Pass!Phrase", ["LinksPassPhrase"] = "Bench#Links!Pass.Phrase;31chars",
        };
        DebugLog.WriteToConsole = false;
        Host.RunOnGameThread(() => MainScene.Build(Host));
        Host.Step();
        AppController.current.InitFade();
        Settle();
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
