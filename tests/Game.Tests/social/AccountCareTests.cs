/*
 * Drives the password and devices dialogs of the account page against a scripted social service.
 * Each test starts from SignedInKitchen, which logs in and leaves the account page open, then
 * scripts answers by path, taps through a dialog and waits with Until, because replies arrive some
 * time after the tap. What was sent is read from k.Service.Calls, and what the player is told from
 * the dialog's message or a toast. Answers must be scripted before the tap that triggers the call.
 */
using System.Net;
using Yumlira.Engine;

namespace Yumlira.Game.Tests.Social;

/// <summary>The account page's care of a signed-in account: a new password, and the devices that may act for the player.</summary>
public class AccountCareTests
{
    const string Page = "main/accountPage/card", Password = "main/socialPassword/card", Devices = "main/socialDevices/card";
    /// <summary>
    /// One entry for this computer, which gets no remove button, and one for another device, whose
    /// handle h-other is what a removal must send.
    /// </summary>
    const string Listed = """
        {"devices":[
          {"device":"h-this","thisDevice":true,"playsAsPlayer":true,"signedIn":true,"since":1798761600},
          {"device":"h-other","thisDevice":false,"playsAsPlayer":true,"signedIn":false,"since":1798848000}]}
        """;

    /// <summary>
    /// Logs in through the service, waits until the game has stored the player's account id, and
    /// then opens the account page. The three answers are set before LogIn, as the login runs
    /// through them. The caller disposes the kitchen.
    /// </summary>
    static SocialStandInTests.Kitchen SignedInKitchen()
    {
        var k = new SocialStandInTests.Kitchen();
        k.Service.On("/social/signin", SocialStandInTests.SignedIn).On("/social/me", """{"userId":"4444555566667777","name":"Ada Chef"}""");
        k.F.Web.On("/fbConnected", """{"result":"ok"}""");
        k.LogIn("Ada Chef", "secret-pass");
        k.Until(() => AppData.playerFbId != "");
        k.F.Run(_ => SettingsController.current.GoToFacebookScene());
        k.F.Host.Step();
        return k;
    }

    static string Says(SocialStandInTests.Kitchen k, string dialog) => k.F.Host.TextOf(dialog + "/message");
    /// <summary>
    /// Expected texts are looked up by key, so rewording or translating a message does not break
    /// these tests.
    /// </summary>
    static string Text(string key) => Services.Localization.Get("social", key);

    [Fact]
    public void The_password_and_devices_buttons_show_only_while_signed_in()
    {
        using var k = SignedInKitchen();
        Assert.True(k.F.Host.IsVisible(Page + "/care/password"));
        Assert.True(k.F.Host.IsVisible(Page + "/care/devices"));
        k.F.Host.Tap(Page + "/back");
        // Logging out happens off the page; it is reopened afterwards so that the buttons are
        // judged on a fresh display.
        k.F.Run(_ => Services.Social.LogOut());
        k.F.Run(_ => SettingsController.current.GoToFacebookScene());
        k.F.Host.Step();
        Assert.False(k.F.Host.IsVisible(Page + "/care"));
    }

    /// <summary>
    /// Fills in and submits the password dialog, then waits for an outcome: either the dialog has
    /// gone or its message is no longer the saving text. A refusal made before sending shows
    /// another text, so it ends the wait too.
    /// </summary>
    void ChangePassword(SocialStandInTests.Kitchen k, string current, string next)
    {
        k.F.Host.Tap(Page + "/care/password");
        k.F.Host.Step();
        k.F.Host.Tap(Password + "/current");
        k.F.Host.Type(current);
        k.F.Host.Tap(Password + "/new");
        k.F.Host.Type(next);
        k.F.Host.Tap(Password + "/ok");
        k.Until(() => !k.F.Host.Exists("main/socialPassword") || Says(k, Password) != Text("saving"));
    }

    [Fact]
    public void A_new_password_is_sent_with_the_token_and_the_dialog_says_it_is_done()
    {
        using var k = SignedInKitchen();
        k.Service.On("/social/password", """{"result":"ok"}""");

        ChangePassword(k, "secret-pass", "a new and longer pass");

        // Single also proves that the change was sent just once.
        var call = k.Service.Calls.Single(c => c.Path == "/social/password");
        Assert.Equal(("POST", "tok-abc"), (call.Method, call.Token));
        Assert.Equal(("secret-pass", "a new and longer pass"), (call.Form["password"], call.Form["newPassword"]));
        Assert.False(k.F.Host.Exists("main/socialPassword"));
        Assert.Equal("password_changed", SocialStandInTests.Toast(k).entry);
        Assert.True(k.Social.IsLoggedIn);
        // A time scale of 1 shows that the game runs at normal speed once the dialog has closed.
        Assert.Equal(1, Time.timeScale);
    }

    /// <summary>
    /// The null row stands for a service that cannot be reached, and its status 0 is not used. A
    /// wrong password comes with 401 and must still leave the player logged in.
    /// </summary>
    [Theory]
    [InlineData("wrongPassword", 401, "wrong_current_password")]
    [InlineData("weakPassword", 400, "weak_password")]
    [InlineData("tooManyAttempts", 429, "too_many")]
    [InlineData(null, 0, "unreachable_account")]
    public void A_refused_password_says_why_and_keeps_the_dialog(string? error, int status, string saysKey)
    {
        using var k = SignedInKitchen();
        if (error == null) k.Service.Down = true;
        else k.Service.On("/social/password", "{\"error\":\"" + error + "\"}", (HttpStatusCode)status);

        ChangePassword(k, "secret-pass", "a new and longer pass");

        Assert.Equal(Text(saysKey), Says(k, Password));
        Assert.True(k.F.Host.IsVisible("main/socialPassword"));
        Assert.True(k.Social.IsLoggedIn);
    }

    /// <summary>
    /// Both are refused before a request is made: the first is too short, the second equals the
    /// current password given below.
    /// </summary>
    [Theory]
    [InlineData("short", "password_short")]
    [InlineData("secret-pass", "password_same")]
    public void A_new_password_too_short_or_unchanged_is_not_sent(string next, string saysKey)
    {
        using var k = SignedInKitchen();
        ChangePassword(k, "secret-pass", next);
        Assert.Equal(Text(saysKey), Says(k, Password));
        Assert.DoesNotContain(k.Service.Calls, c => c.Path == "/social/password");
    }

    [Fact]
    public void A_token_ended_elsewhere_signs_this_computer_out()
    {
        using var k = SignedInKitchen();
        // The same 401 as for a wrong password, but with the error badToken: the error in the
        // body, not the status, decides that the player is logged out.
        k.Service.On("/social/password", """{"error":"badToken"}""", HttpStatusCode.Unauthorized);
        ChangePassword(k, "secret-pass", "a new and longer pass");
        Assert.False(k.Social.IsLoggedIn);
        Assert.False(k.F.Host.Exists("main/socialPassword"));
        Assert.Equal("signed_out_elsewhere", SocialStandInTests.Toast(k).entry);
    }

    [Fact]
    public void The_devices_are_listed_and_another_one_is_removed_by_its_handle()
    {
        using var k = SignedInKitchen();
        k.Service.On("/social/devices", Listed).On("/social/devices/revoke", """{"result":"ok"}""");

        k.F.Host.Tap(Page + "/care/devices");
        k.Until(() => k.F.Host.Exists(Devices + "/devices/viewport/content/device1"));
        Assert.Equal(Text("this_device"), k.F.Host.TextOf(Devices + "/devices/viewport/content/device0/name"));
        Assert.False(k.F.Host.Exists(Devices + "/devices/viewport/content/device0/remove"));
        Assert.Equal(Text("other_device"), k.F.Host.TextOf(Devices + "/devices/viewport/content/device1/name"));
        // Checked before the removal, because the list is fetched again afterwards and Single
        // would then find two calls.
        Assert.Equal("tok-abc", k.Service.Calls.Single(c => c.Path == "/social/devices").Token);

        // The shorter list must be in place before the tap, since the dialog reloads after the
        // removal and would otherwise get h-other back.
        k.Service.On("/social/devices", """{"devices":[{"device":"h-this","thisDevice":true,"playsAsPlayer":true,"signedIn":true,"since":1798761600}]}""");
        k.F.Host.Tap(Devices + "/devices/viewport/content/device1/remove");
        // Waiting for device1 to go is not enough: a list emptied for reloading would pass. Having
        // device0 as well means the new rows are there.
        k.Until(() => !k.F.Host.Exists(Devices + "/devices/viewport/content/device1") && k.F.Host.Exists(Devices + "/devices/viewport/content/device0"));

        var revoke = k.Service.Calls.Single(c => c.Path == "/social/devices/revoke");
        Assert.Equal(("POST", "tok-abc", "h-other"), (revoke.Method, revoke.Token, revoke.Form["device"]));
        Assert.Equal(Text("device_removed"), Says(k, Devices));
        k.F.Host.Tap(Devices + "/close");
        k.F.Host.Step();
        Assert.False(k.F.Host.Exists("main/socialDevices"));
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void A_computer_handed_the_players_identity_is_listed_once_as_this_computer()
    {
        using var k = SignedInKitchen();
        // Signed in under the identity it had, it now plays under the one it was handed: the service lists both.
        var playsAs = Yumlira.Protocol.DeviceIdentity.Handle(RemoteProvider.current.uniqId);
        // The service reports three entries. The one whose handle matches the identity now played
        // under and the one marked thisDevice are both this computer, so they must become one row:
        // h-first is device0 and the merged entry device1.
        k.Service.On("/social/devices", $$"""
            {"devices":[
              {"device":"h-first","thisDevice":false,"playsAsPlayer":true,"signedIn":false,"since":1798761600},
              {"device":"{{playsAs}}","thisDevice":false,"playsAsPlayer":true,"signedIn":false,"since":1798848000},
              {"device":"h-signed-in","thisDevice":true,"playsAsPlayer":false,"signedIn":true,"since":1798847000}]}
            """);

        k.F.Host.Tap(Page + "/care/devices");
        k.Until(() => k.F.Host.Exists(Devices + "/devices/viewport/content/device0"));
        k.F.Host.Step();
        const string Rows = Devices + "/devices/viewport/content";
        Assert.Equal(2, k.F.Host.Find(Rows).Children.Count);
        Assert.Equal(Text("other_device"), k.F.Host.TextOf(Rows + "/device0/name"));
        Assert.Equal(Text("this_device"), k.F.Host.TextOf(Rows + "/device1/name"));
        Assert.False(k.F.Host.Exists(Rows + "/device1/remove"));
        // The merged row must say that this computer plays as the player, although the entry
        // marked thisDevice says it does not.
        Assert.StartsWith(Text("device_plays"), k.F.Host.TextOf(Rows + "/device1/about"));
    }

    [Fact]
    public void Devices_the_service_cannot_list_say_so()
    {
        using var k = SignedInKitchen();
        // Cut off after the sign-in, which needs the service itself.
        k.Service.Down = true;
        k.F.Host.Tap(Page + "/care/devices");
        k.Until(() => Says(k, Devices) == Text("unreachable_account"));
        Assert.False(k.F.Host.Exists(Devices + "/devices/viewport/content/device0"));
    }
}
