/*
 * Checks the scene's wiring through the exceptions the engine logs. Both tests hand an action to
 * Exceptions and inspect the texts it gathers: a complete scene must yield none while its tabs and
 * options are tapped, and an AppController given only its canvasRoot must yield exactly one,
 * naming the references it lacks.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>The scene's references are there by construction, and a controller built without one says which.</summary>
public class SceneWiringTests
{
    /// <summary>
    /// Listens to the log, so it also reports exceptions that were logged and not thrown to the
    /// caller. DebugLog is shared state: the finally puts back its switch and drops the listener
    /// even when run throws.
    /// </summary>
    static List<string> Exceptions(Action run)
    {
        var seen = new List<string>();
        void OnLog(LogKind kind, string text) { if (kind == LogKind.Exception) seen.Add(text); }
        bool enabled = DebugLog.Enabled;
        DebugLog.Enabled = true;
        DebugLog.MessageLogged += OnLog;
        try { run(); }
        finally { DebugLog.MessageLogged -= OnLog; DebugLog.Enabled = enabled; }
        return seen;
    }

    [Fact]
    public void The_main_scene_wakes_and_plays_every_tab_without_an_exception()
    {
        var errors = Exceptions(() =>
        {
            var f = new SceneFixture();
            for (int i = PageTable.TabCount - 1; i >= 0; i--) { f.Host.Tap(f.TabPath(PageTable.All[i].Name)); f.Host.Step(0.4f); }
            f.Host.Tap("main/hub/options");
            f.Host.Step(0.4f);
        });
        Assert.Empty(errors);
    }

    [Fact]
    public void An_app_controller_built_without_its_views_names_them_as_it_wakes()
    {
        var host = new HeadlessHost();
        var errors = Exceptions(() => host.RunOnGameThread(() =>
        {
            var v = new View("app");
            v.Add(new AppController { canvasRoot = v });
            v.SetParent(host.Root);
        }));
        var error = Assert.Single(errors);
        Assert.Contains("AppController was built without canvasScaler, initFade, connectionLostPanel", error);
        Assert.DoesNotContain("canvasRoot", error);
    }
}
