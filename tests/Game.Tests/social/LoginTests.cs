/*
 * Follows a social account from login through linking, naming and logout, as the settings page
 * shows it. The test plays the social kit: the game asks for a login or a profile query, and
 * AnswerLogin or AnswerQuery supplies the reply at a moment the test picks. State lives in three
 * places that the tests compare: the static AppData, the stored settings and the controls of
 * SettingsController.current. A test that needs a stored account writes its settings before the
 * fixture is built, because they are read at start.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Social;

/// <summary>Linking a social account from the settings page: login, account link, profile name, logout.</summary>
public class LoginTests
{
    const string UserId = "1234567890123456";

    /// <summary>Opens the settings page and taps one of its account buttons.</summary>
    static void TapAccount(ServerFixture f, Func<SettingsController, View?> button)
    {
        // The fade is dealt with before the first tap, and the half second gives the settings page
        // time to open.
        f.App.InitFade();
        f.Host.Tap("main/hub/options");
        f.Host.Step(0.5f);
        // The account is a section down the page: scrolled to, as a player would.
        var target = button(SettingsController.current)!;
        // The layout is brought up to date before the target's rectangle is read, and a step
        // follows the scroll, so that the tap meets the button at its new place.
        f.Host.FlushLayout();
        target.Parent!.GetInParents<Yumlira.Engine.ScrollView>()!.ScrollIntoView(target.WorldRect());
        f.Host.Step();
        f.Host.Tap(target.Path);
    }

    static bool LoginShown(ServerFixture f) => SettingsController.current.loginButton.ActiveSelf;
    static bool LogoutShown(ServerFixture f) => SettingsController.current.logoutButton.ActiveSelf;
    /// <summary>
    /// Holds the profile name, or the id while no name is known, or an empty text after logout.
    /// </summary>
    static string NameShown => SettingsController.current.loggedText.Content;

    [Fact]
    public void The_kit_is_started_once_and_its_screens_stop_the_game_clock_while_they_cover_it()
    {
        using var f = new ServerFixture();
        var social = f.Host.Social;
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);

        // The callback's argument tells whether the game is showing: false sets the time scale to
        // 0, true brings it back to 1.
        f.Run(_ => social.HideCallback!(false));
        Assert.Equal(0, f.Host.Clock.TimeScale);
        f.Run(_ => social.HideCallback!(true));
        Assert.Equal(1, f.Host.Clock.TimeScale);
    }

    [Fact]
    public void A_cancelled_login_changes_nothing()
    {
        using var f = new ServerFixture();
        TapAccount(f, c => c.loginButton);
        Assert.Equal(new[] { "public_profile" }, f.Host.Social.Permissions);

        f.Run(_ => f.Host.Social.AnswerLogin(null));
        f.Settle();

        // No request at all: without an id there is no account to link, so the server hears
        // nothing of the attempt.
        Assert.Empty(f.Web.Requests);
        Assert.Equal("", AppData.playerFbId);
        Assert.True(LoginShown(f));
        Assert.Contains(f.Log, l => l.text == "User cancelled login");
    }

    [Fact]
    public void A_login_links_the_account_then_stores_and_shows_the_profile_name()
    {
        var settings = new RecordingSettings();
        using var f = new ServerFixture(settings);
        f.Web.On("/fbConnected", """{"result":"ok"}""");
        f.Web.Hold = true;   // the account link's reply waits, so nothing reloads under the profile answer
        TapAccount(f, c => c.loginButton);

        f.Run(_ => f.Host.Social.AnswerLogin(UserId));
        // The page and AppData switch as soon as the kit answers, before the server has replied to
        // the link request.
        Assert.True(LogoutShown(f));
        Assert.False(LoginShown(f));
        Assert.Equal(UserId, AppData.playerFbId);
        // Settling sends the request off even while its reply is held, so it can be inspected
        // here.
        f.Settle();
        Assert.Equal(UserId, Assert.Single(f.Web.To("/fbConnected")).Field("fbId"));
        Assert.Empty(f.Web.To("/fbConnectedForEnergy"));   // the settings page's login earns nothing
        Assert.Empty(f.Host.Social.Queries);   // the name is asked once the account is linked

        f.Web.Hold = false;
        // Releasing the held reply is what lets the game go on to ask for the profile name.
        f.Web.ReleaseAll();
        f.Settle();
        Assert.Equal("/me?fields=name", Assert.Single(f.Host.Social.Queries));
        // The first argument is the error text; empty means the query succeeded and the JSON is
        // read.
        f.Run(_ => f.Host.Social.AnswerQuery("", """{"id":"1234567890123456","name":"Ada Lovelace"}"""));
        Assert.Equal("Ada Lovelace", AppData.playerFbName);
        Assert.Equal(UserId, settings.GetString(StoredKeys.PlayerFbId));
        Assert.Equal("Ada Lovelace", settings.GetString(StoredKeys.PlayerFbName));
        Assert.Equal("Ada Lovelace", NameShown);
    }

    [Fact]
    public void A_stored_id_without_a_name_is_shown_and_a_failed_profile_query_keeps_it()
    {
        var settings = new RecordingSettings();
        settings.SetString(StoredKeys.PlayerFbId, UserId);
        // Storing the id above counts as a write too. The list is emptied so that the checks below
        // see the game's writes alone.
        settings.Writes.Clear();
        using var f = new ServerFixture(settings);
        Assert.True(LogoutShown(f));
        // With no stored name the id takes its place on the page.
        Assert.Equal(UserId, NameShown);

        f.Run(_ => AppFacebook.current.GetFbName());
        f.Run(_ => f.Host.Social.AnswerQuery("session expired", ""));

        Assert.Contains(f.Log, l => l.kind == LogKind.Warning && l.text == "received error=session expired");
        // The recorded writes are checked and not the values, since writing the same value again
        // would otherwise go unnoticed.
        Assert.DoesNotContain(StoredKeys.PlayerFbId, settings.Writes);
        Assert.DoesNotContain(StoredKeys.PlayerFbName, settings.Writes);
        Assert.Equal(UserId, NameShown);
    }

    [Fact]
    public void Logout_asks_first_and_a_cancel_keeps_the_account()
    {
        var settings = new RecordingSettings();
        settings.SetString(StoredKeys.PlayerFbId, UserId);
        using var f = new ServerFixture(settings);

        // The tap goes to the child named logout inside logoutButton, not to logoutButton itself,
        // whose visibility marks the logged-in state.
        TapAccount(f, c => c.logoutButton.Find("logout"));
        Assert.True(f.Host.IsVisible("main/confirmDialog"));
        Assert.Equal(0, f.Host.Social.LogOuts);
        f.Host.Tap("main/confirmDialog/card/cancel");

        // Exists, not IsVisible: a cancel takes the dialog off the screen tree altogether.
        Assert.False(f.Host.Exists("main/confirmDialog"));
        Assert.Equal(0, f.Host.Social.LogOuts);
        Assert.True(LogoutShown(f));
        Assert.Equal(UserId, settings.GetString(StoredKeys.PlayerFbId));
    }

    [Fact]
    public void Logout_signs_out_and_clears_both_stored_settings_so_the_next_start_reads_empty_values()
    {
        var settings = new RecordingSettings();
        settings.SetString(StoredKeys.PlayerFbId, UserId);
        settings.SetString(StoredKeys.PlayerFbName, "Ada");
        using var f = new ServerFixture(settings);
        // Both id and name are stored, and the name wins over the id.
        Assert.Equal("Ada", NameShown);

        TapAccount(f, c => c.logoutButton.Find("logout"));
        f.Host.Tap("main/confirmDialog/card/ok");

        Assert.Equal(1, f.Host.Social.LogOuts);
        Assert.True(LoginShown(f));
        Assert.Equal("", NameShown);
        Assert.Equal("", settings.GetString(StoredKeys.PlayerFbId));
        Assert.Equal("", settings.GetString(StoredKeys.PlayerFbName));
        Assert.Equal(UserId, AppData.playerFbId);   // the next player record brings the server's values
        // Init reads the stored settings again, as a start does. Until then AppData still holds
        // the old id, so emptying the settings alone does not change the running game.
        f.Run(s => s.Init());
        Assert.Equal("", AppData.playerFbId);
        Assert.Equal("", AppData.playerFbName);
    }

    [Fact]
    public void The_account_page_shows_the_linked_player_and_goes_back()
    {
        using var f = new ServerFixture();
        // AppData is filled directly, with no login and nothing stored, which shows that the
        // account page takes its name and id from there.
        AppData.playerFbId = UserId;
        AppData.playerFbName = "Ada";
        f.Run(_ => SettingsController.current.GoToFacebookScene());
        f.Host.Step();

        Assert.Equal("Ada", f.Host.TextOf("main/accountPage/card/name"));
        // Compares the end alone, which leaves room for a label before the id.
        Assert.EndsWith(UserId, f.Host.TextOf("main/accountPage/card/id"));
        f.Host.Tap("main/accountPage/card/back");
        f.Host.Step();
        Assert.False(f.Host.Exists("main/accountPage"));
    }

    [Fact]
    public void A_name_holding_a_sprite_tag_reads_as_written_wherever_the_game_shows_it()
    {
        const string Name = "<sprite=\"coin\" name=\"coin\"> Ada";
        // Just the opening bracket is swapped, for the look-alike U+2039. Without a real "<" the
        // text no longer starts a tag, so the rest, closing bracket included, can stay as typed.
        const string Shown = "\u2039sprite=\"coin\" name=\"coin\"> Ada";
        var settings = new RecordingSettings();
        settings.SetString(StoredKeys.PlayerFbId, UserId);
        settings.SetString(StoredKeys.PlayerFbName, Name);
        using var f = new ServerFixture(settings);
        Assert.Equal(Shown, NameShown);   // the stored name, at start

        f.Run(_ => SettingsController.current.GoToFacebookScene());
        f.Host.Step();
        Assert.Equal(Shown, f.Host.TextOf("main/accountPage/card/name"));

        f.Run(_ => SettingsController.current.DisplayUserName(Name));   // the profile's answer
        Assert.Equal(Shown, NameShown);
    }
}
