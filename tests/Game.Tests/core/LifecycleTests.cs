/*
 * Plays focus, pause and time on the main screen and counts the /init calls that result. The first
 * focus starts a launch that waits for the translations; after that a focus reloads only if a
 * pause set AppController's paused flag before it. Scene prepares a game that has not had its
 * focus yet, and Running carries it through the launch, so tests built on Running start with one
 * /init call already counted. The later tests make requests fail and follow the connection-lost
 * panel, its texts and its retry.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>Launch, pause and focus on the real main screen: who reloads the game, and when.</summary>
public class LifecycleTests
{
    const string Fade = "main/fade";

    /// <summary>
    /// Gives no focus, so nothing is launched yet. A test that passes its own Localization can hold
    /// the launch back until it calls CompleteInitialization.
    /// </summary>
    static SceneFixture Scene(Localization? localization = null)
    {
        var f = new SceneFixture(pastFade: false, localization: localization);
        f.Web.On("/init", StartUpReplies.Player());
        return f;
    }

    /// <summary>
    /// Asserts its own end state, one /init call and launching false, because the tests that use it
    /// count further calls from there.
    /// </summary>
    static SceneFixture Running()
    {
        var f = Scene();
        f.Host.SetFocus(true);
        f.Host.Step();
        Assert.Single(f.Web.To("/init"));
        Assert.False(AppController.current.launching);
        return f;
    }

    [Fact]
    public void The_first_focus_cancels_the_notifications_and_calls_the_server_once_the_translations_are_ready()
    {
        var loc = new Localization();
        var f = Scene(loc);
        var app = AppController.current;
        var notes = f.Host.Notifications;
        // One notification is in the app's own list and the next is known only to the platform.
        // Both must be gone after the focus, so cancelling by the tracked ids alone would not be
        // enough.
        app.ScheduledNotifications.Add(notes.Schedule(StartUpReplies.SomeNotification(), "common"));
        notes.Schedule(StartUpReplies.SomeNotification("left by an earlier run"), "common");
        f.Host.Step(1f);
        Assert.True(f.Host.IsVisible(Fade));
        Assert.Empty(f.Web.Requests);   // the first showing alone launches nothing

        f.Host.SetFocus(true);
        Assert.Empty(notes.Scheduled);
        Assert.Empty(app.ScheduledNotifications);
        // Two seconds without a call show that the launch waits for the translations themselves
        // and not for a delay.
        f.Host.Step(2f);
        Assert.Empty(f.Web.To("/init"));
        Assert.True(app.launching);
        Assert.True(f.Host.IsVisible(Fade));

        loc.CompleteInitialization();
        f.Host.Step(0.1f);
        Assert.Single(f.Web.To("/init"));
        Assert.False(app.launching);
        Assert.False(f.Host.IsVisible(Fade));
        Assert.Equal("1234", f.Host.TextOf("main/hub/coins/value"));
    }

    [Fact]
    public void A_pause_before_the_launch_has_settled_does_not_make_a_later_focus_reload()
    {
        var loc = new Localization();
        var f = Scene(loc);
        f.Host.SetFocus(true);
        // This pause falls while the launch still waits. If it left paused set, the focus at the
        // end of the test would be taken for a return from the background and reload.
        f.Host.SetPaused(true);
        f.Host.SetPaused(false);
        f.Host.SetFocus(true);
        loc.CompleteInitialization();
        f.Host.Step(0.5f);
        // The count is recorded and not fixed at one, because the second focus above came during
        // the wait and may have started a launch of its own.
        int launched = f.Web.To("/init").Count();
        Assert.False(AppController.current.paused);

        f.Host.SetFocus(true);
        f.Host.Step(0.5f);
        Assert.Equal(launched, f.Web.To("/init").Count());
    }

    [Fact]
    public void A_second_focus_while_the_launch_waits_starts_a_second_launch()
    {
        var loc = new Localization();
        var f = Scene(loc);
        f.Host.SetFocus(true);
        f.Host.Step();
        // Scheduled between the two focuses, so that its disappearance proves the second focus
        // runs the cancelling step again.
        f.Host.Notifications.Schedule(StartUpReplies.SomeNotification(), "common");
        f.Host.SetFocus(true);
        Assert.Empty(f.Host.Notifications.Scheduled);

        loc.CompleteInitialization();
        f.Host.Step(0.1f);
        // Both launches were waiting on the same translations, and each sends its own call once
        // they are ready.
        Assert.Equal(2, f.Web.To("/init").Count());
    }

    [Fact]
    public void A_focus_after_a_pause_reloads_everything_and_only_that_focus_does()
    {
        var f = Running();
        var app = AppController.current;
        app.potentialNotifications.Add(StartUpReplies.SomeNotification());
        var cookingView = new View("cooking");
        f.Host.Find("main").Add(cookingView);
        // The cooking is put both in the static list and in the scene, so the test can see that
        // the reload empties the one and destroys the other.
        AppData.cookingObjects.Add(cookingView.Add(new Cooking { recipeId = 3 }));

        f.Host.SetFocus(false);
        f.Host.SetFocus(true);              // focus while running: nothing
        Assert.Single(f.Web.To("/init"));

        AppData.playerEnergy = 20;          // a full gauge adds no notification of its own
        f.Host.SetPaused(true);
        Assert.True(app.paused);
        Assert.Single(f.Host.Notifications.Scheduled);
        f.Host.Settings.SetString(StoredKeys.UniqId, "0123456789abcdef0123456789abcdef");
        // With replies held, the reload stays unanswered and the fade can be observed before
        // ReleaseAll lets it finish.
        f.Web.Hold = true;
        f.Host.SetPaused(false);            // un-pause: nothing, the focus does the work
        Assert.Single(f.Web.To("/init"));
        Assert.True(app.paused);

        f.Host.SetFocus(true);
        Assert.False(app.paused);
        Assert.Equal(2, f.Web.To("/init").Count());
        Assert.Equal("0123456789abcdef0123456789abcdef", f.Web.To("/init").Last().Field("deviceId"));   // identity re-read
        Assert.Empty(f.Host.Notifications.Scheduled);
        Assert.Empty(app.ScheduledNotifications);
        Assert.Empty(AppData.cookingObjects);
        // The cooking list is already empty when the focus returns; the view's destruction is
        // checked only after a frame has run.
        f.Host.Step();
        Assert.True(cookingView.IsDestroyed);
        Assert.True(f.Host.IsVisible(Fade));

        f.Web.ReleaseAll();
        f.Host.Step(0.1f);
        Assert.False(f.Host.IsVisible(Fade));
        // The focus that reloaded also cleared paused, so another focus without a new pause must
        // leave the count at two.
        f.Host.SetFocus(true);
        Assert.Equal(2, f.Web.To("/init").Count());
    }

    [Fact]
    public void A_reload_after_the_launch_shows_the_fade_and_calls_a_frame_later_without_choosing_the_language_again()
    {
        var f = Running();
        // The stored choice now differs from the running language. ReloadApp must still send
        // English, which shows that this path does not read the setting again.
        f.Host.Settings.SetString(StoredKeys.SelectedLocale, "fr");
        f.Web.Hold = true;

        f.Host.RunOnGameThread(AppController.current.ReloadApp);
        Assert.True(f.Host.IsVisible(Fade));
        // Still one call at this point: the fade comes up first and the request leaves on the next
        // frame.
        Assert.Single(f.Web.To("/init"));
        f.Host.Step();
        Assert.Equal(2, f.Web.To("/init").Count());
        Assert.Equal("English (en)", f.Web.To("/init").Last().Field("locale"));
        Assert.Equal("en", Services.Localization.SelectedLocale.Code);

        f.Web.ReleaseAll();
        f.Host.Step(0.1f);
        Assert.False(f.Host.IsVisible(Fade));
    }

    [Fact]
    public void A_pause_while_a_share_dialog_has_the_focus_schedules_nothing_and_the_next_focus_does_not_reload()
    {
        var f = Running();
        var app = AppController.current;
        app.potentialNotifications.Add(StartUpReplies.SomeNotification());
        // While fbFocus is set, a pause is not treated as leaving the game, so paused stays false
        // and nothing is scheduled.
        AppData.fbFocus = true;

        f.Host.SetPaused(true);
        Assert.False(app.paused);
        Assert.Empty(f.Host.Notifications.Scheduled);

        f.Host.SetPaused(false);
        // The flag is cleared before the focus comes back, so it cannot be what holds the reload
        // off: the earlier pause simply never set paused.
        AppData.fbFocus = false;
        f.Host.SetFocus(true);
        f.Host.Step(0.1f);
        Assert.Single(f.Web.To("/init"));
    }

    /// <summary>
    /// The HTTP 500 case carries a perfectly valid player record, so it fails only if the status is
    /// checked before the body is used.
    /// </summary>
    public static TheoryData<string, WebResponse> Failures => new()
    {
        { "HTTP 500 with a JSON body", ScriptedWeb.Json(StartUpReplies.Player(), 500) },
        { "no network", ScriptedWeb.NetworkDown() },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_start_up_call_shows_the_connection_lost_panel_and_its_button_reloads(string what, WebResponse failure)
    {
        // The text only names the case in the test results.
        _ = what;
        var f = Scene();
        // Replaces the good reply that Scene scripted for the same path; the retry below depends
        // on swapping it back in the same way.
        f.Web.On("/init", _ => failure);
        f.Host.SetFocus(true);
        f.Host.Step(0.1f);
        Assert.True(f.Host.IsVisible("main/connectionLost"));
        Assert.False(f.Host.IsVisible(Fade));
        Assert.Equal("0", f.Host.TextOf("main/hub/coins/value"));   // the failed reply's body is not applied

        f.Web.On("/init", StartUpReplies.Player());
        f.Host.Tap("main/connectionLost/box/retry");
        f.Host.Step(0.1f);
        Assert.False(f.Host.IsVisible("main/connectionLost"));
        Assert.Equal(2, f.Web.To("/init").Count());
        Assert.Equal("1234", f.Host.TextOf("main/hub/coins/value"));
        Assert.False(f.Host.IsVisible(Fade));
    }

    [Fact]
    public void The_connection_lost_panel_stands_alone_and_its_retry_spins_until_the_reload_answers()
    {
        var f = Scene();
        f.Web.On("/init", StartUpReplies.Player());
        f.Host.SetFocus(true);
        f.Host.Step(0.1f);
        // The hint and the slot machine's reward are opened first so that there is something for
        // the panel to close when the request fails.
        AppController.current.DisplayHintPopup(3, true, false);
        f.Host.RunOnGameThread(() => MachineSlotController.current.slotMachineEarning.DisplayCoins(20));
        f.Host.Step(0.5f);

        // A request fails while the gift and a hint are open.
        f.Web.On("/commandsReload", _ => ScriptedWeb.NetworkDown());
        f.Host.RunOnGameThread(RemoteProvider.current.CommandsReloadCall);
        f.Host.Step(0.1f);
        Assert.True(f.Host.IsVisible("main/connectionLost"));
        Assert.False(f.Host.IsVisible("main/reward"));
        Assert.DoesNotContain(AppController.current.canvasRoot.Children, c => !c.IsDestroyed && c.Get<PopupHelp>() != null);
        // Later children are drawn above earlier ones, so being the last active child means that
        // nothing covers the panel.
        Assert.Same(f.Host.Find("main/connectionLost"), AppController.current.canvasRoot.Children.Last(c => c.ActiveSelf));

        // The retry shows its spinner above everything until the reload answers: first a failure, then the game.
        f.Web.Hold = true;
        // The first retry is made to fail as well, to show that the spinner goes away and the
        // panel returns on a failure, not only after a good reply.
        f.Web.On("/init", _ => ScriptedWeb.NetworkDown());
        f.Host.Tap("main/connectionLost/box/retry");
        Assert.True(f.Host.IsVisible("main/loadSpinner"));
        Assert.Same(AppController.current.loadSpinner, AppController.current.canvasRoot.Children.Last(c => c.ActiveSelf));
        f.Web.ReleaseAll();
        f.Host.Step(0.1f);
        Assert.True(f.Host.IsVisible("main/connectionLost"));
        Assert.False(f.Host.IsVisible("main/loadSpinner"));

        f.Web.On("/init", StartUpReplies.Player());
        f.Host.Tap("main/connectionLost/box/retry");
        Assert.True(f.Host.IsVisible("main/loadSpinner"));
        f.Web.ReleaseAll();
        f.Host.Step(0.1f);
        Assert.False(f.Host.IsVisible("main/loadSpinner"));
        Assert.False(f.Host.IsVisible("main/connectionLost"));
        Assert.False(f.Host.IsVisible(Fade));
    }

    /// <summary>
    /// The body must equal unknownDevice to count as a removed device. The third case merely
    /// contains the word and is treated as an ordinary lost connection.
    /// </summary>
    public static TheoryData<string, string, bool> Refusals => new()
    {
        { "this computer taken off its account", "unknownDevice", true },
        { "a bad signature", "badSignature", false },
        { "an unknown device named in passing", "the unknownDevice list", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_computer_its_account_let_go_is_told_so_instead_of_blaming_the_connection(string what, string body, bool removed)
    {
        _ = what;
        var f = Running();
        // The status is 403 in all three cases, so only the body can decide which title appears.
        f.Web.On("/commandsReload", _ => new WebResponse { StatusCode = 403, Bytes = System.Text.Encoding.UTF8.GetBytes(body), Error = "HTTP/1.1 403" });
        f.Host.RunOnGameThread(RemoteProvider.current.CommandsReloadCall);
        f.Host.Step(0.1f);
        Assert.True(f.Host.IsVisible("main/connectionLost"));
        // The translation key is compared and not the displayed text, so the check does not depend
        // on the language or the wording.
        var title = f.Host.Find("main/connectionLost/box/title")!.Get<LocalizedText>()!.Entry;
        Assert.Equal(removed ? "deviceRemovedTitle" : "connectionLostTitle", title);

        // The next loss is a lost connection again, whatever the last one was.
        f.Web.On("/init", StartUpReplies.Player());
        f.Host.Tap("main/connectionLost/box/retry");
        f.Host.Step(0.1f);
        f.Web.On("/commandsReload", _ => ScriptedWeb.NetworkDown());
        f.Host.RunOnGameThread(RemoteProvider.current.CommandsReloadCall);
        f.Host.Step(0.1f);
        // After the removed-device case this passes only if the panel sets its title again each
        // time it opens and does not keep the last one.
        Assert.Equal("connectionLostTitle", f.Host.Find("main/connectionLost/box/title")!.Get<LocalizedText>()!.Entry);
        Assert.Equal("connectionLostText", f.Host.Find("main/connectionLost/box/text")!.Get<LocalizedText>()!.Entry);
    }
}
