/*
 * Runs the desktop's social kit and share sheet inside the real game screens, from the taps in
 * their dialogs to the callbacks the game receives. Kitchen wires the pieces together: a scripted
 * identity service behind a real web client, a session file, a recorded clipboard and a
 * ServerFixture whose services are replaced before the app is built. The identity service and the
 * game server are separate, so tests look at k.Service for sign-in traffic and at k.F.Web for
 * account linking. Service answers arrive on another thread, and a test has to wait for them with
 * Until before it checks their effect.
 */
using Yumlira.Engine;
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Social;

/// <summary>
/// The desktop's social network and share sheet: our own dialogs on the real main screen, signing
/// in against a scripted identity service, copying to a recorded clipboard.
/// </summary>
public class SocialStandInTests
{
    const string UserId = "4444555566667777";
    const string Login = "main/socialLogin/card";
    internal const string SignedIn = """{"userId":"4444555566667777","accessToken":"tok-abc","name":"Ada Chef","expiresAt":4102444800}""";

    /// <summary>
    /// Owns the fixture and the session file, and must be disposed to release both. The order in
    /// the constructor matters: Social and the copy function have to exist before the fixture is
    /// built, because its beforeBuild step installs them.
    /// </summary>
    internal sealed class Kitchen : IDisposable
    {
        /// <summary>
        /// Serves as the message handler of the HttpClient, so requests are really built and parsed
        /// but never leave the process.
        /// </summary>
        public readonly IdentityServiceStub Service = new();
        public readonly List<string> Clipboard = new();
        /// <summary>
        /// A new random name for each instance, so tests do not find one another's session.
        /// </summary>
        public readonly string SessionFile = Path.Combine(Path.GetTempPath(), "yumlira-social-" + Guid.NewGuid().ToString("N") + ".json");
        public readonly RecordingSettings Settings = new();
        public readonly ServerFixture F;
        public readonly SocialStandIn Social;

        public Kitchen(bool clipboard = true)
        {
            // Without a clipboard the function itself is null, which is how the dialogs learn that
            // copying is not possible.
            Func<string, bool>? copy = clipboard ? text => { Clipboard.Add(text); return true; } : null;
            // The device id is passed as a function because RemoteProvider.current belongs to the
            // fixture, which is built after this line.
            Social = new SocialStandIn(new SocialIdentityClient(new HttpWebClient(new HttpClient(Service)), () => ServerFixture.ServerUrl),
                                       new SocialSessionStore(SessionFile), () => RemoteProvider.current.uniqId, copy);
            F = new ServerFixture(Settings, beforeBuild: () =>
            {
                Services.Social = Social;
                Services.ShareSheet = new ShareSheetStandIn(copy);
            });
            F.App.InitFade();
        }

        /// <summary>
        /// Goes through the game's own connect call, so the game's login callback is waiting when
        /// the dialog closes.
        /// </summary>
        public void OpenLogin()
        {
            F.Run(_ => AppFacebook.current.FbConnect());
            F.Host.Step();
        }

        /// <summary>Opens the login dialog (unless it is open), fills it in and logs in.</summary>
        public void LogIn(string name, string password)
        {
            // Lets a test look at the open dialog first and then log in through the same one.
            if (!F.Host.Exists("main/socialLogin")) OpenLogin();
            F.Host.Tap(Login + "/name");
            F.Host.Type(name);
            F.Host.Tap(Login + "/password");
            F.Host.Type(password);
            F.Host.Tap(Login + "/ok");
            // The scripted service answers on another thread; the answer is read on the game thread.
            Until(() => !F.Host.Exists("main/socialLogin") || Said != Services.Localization.Get("social", "signing_in"));
        }

        /// <summary>
        /// Steps the game until the condition holds, and fails the test if that takes more than
        /// five seconds of real time.
        /// </summary>
        public void Until(Func<bool> condition) => Assert.True(F.Host.StepUntilReal(condition, TimeSpan.FromSeconds(5)));

        /// <summary>
        /// Needs the login dialog on screen, so a wait has to check that the dialog still exists
        /// before it reads this.
        /// </summary>
        public string Said => F.Host.TextOf(Login + "/message");

        public void Dispose()
        {
            // The game is shut down before its session file is removed. Deleting a file that is
            // not there does not throw, so tests that never logged in, or logged out, end the same
            // way.
            F.Dispose();
            File.Delete(SessionFile);
        }
    }

    [Fact]
    public void Logging_in_signs_in_for_this_device_keeps_the_token_apart_and_links_the_account()
    {
        using var k = new Kitchen();
        k.Service.On("/social/signin", SignedIn).On("/social/me", """{"userId":"4444555566667777","name":"Ada Chef"}""");
        k.F.Web.On("/fbConnected", """{"result":"ok"}""");

        k.OpenLogin();
        Assert.True(k.F.Host.IsVisible("main/socialLogin"));
        Assert.Equal(0, Time.timeScale);   // the dialog covers the game

        k.LogIn("Ada Chef", "secret-pass");

        // Signing in comes first; the profile is asked for once a token has been received.
        var signIn = k.Service.Calls[0];
        Assert.Equal(("POST", "/social/signin"), (signIn.Method, signIn.Path));
        Assert.Equal("Ada Chef", signIn.Form["name"]);
        Assert.Equal("secret-pass", signIn.Form["password"]);
        // The device id sent is the fixture's own identity, read through the function given to the
        // kit.
        Assert.Equal(k.F.Identity, signIn.Form["deviceId"]);
        Assert.False(k.F.Host.Exists("main/socialLogin"));
        Assert.Equal(1, Time.timeScale);
        Assert.Equal(UserId, Assert.Single(k.F.Web.To("/fbConnected")).Field("fbId"));
        Assert.Equal(("signed_in_as", "Ada Chef"), Toast(k));

        // The profile name comes from the service, asked with the token.
        k.Until(() => AppData.playerFbName != "");
        Assert.Equal("Ada Chef", AppData.playerFbName);
        Assert.Equal("tok-abc", k.Service.Calls.Single(c => c.Path == "/social/me").Token);
        // The game's settings hold only the keys the game names; the token lives in the kit's own file.
        Assert.All(k.Settings.Writes, key => Assert.Contains(key, new[] { StoredKeys.UniqId, StoredKeys.PlayerFbId, StoredKeys.PlayerFbName }));
        Assert.Contains("tok-abc", File.ReadAllText(k.SessionFile));
        // Reading Unix file modes is not supported on Windows. Elsewhere the file must be readable
        // and writable by its owner and nobody else, since it holds the token.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(k.SessionFile));
    }

    /// <summary>
    /// Different errors may share a message: tooManyAttempts and busy both say too_many. The null
    /// row means that the service cannot be reached at all, so its status of 0 is not used.
    /// </summary>
    [Theory]
    [InlineData("wrongPassword", 401, "wrong_password")]
    [InlineData("tooManyAttempts", 429, "too_many")]
    [InlineData("busy", 429, "too_many")]
    [InlineData("weakPassword", 400, "weak_password")]
    [InlineData("nameTaken", 409, "name_taken")]
    [InlineData(null, 0, "unreachable")]
    public void A_refused_or_unreachable_sign_in_says_why_and_links_nothing(string? error, int status, string saysKey)
    {
        using var k = new Kitchen();
        if (error == null) k.Service.Down = true;
        else k.Service.On("/social/signin", "{\"error\":\"" + error + "\"}", (System.Net.HttpStatusCode)status);

        k.LogIn("Ada Chef", "secret-pass");

        Assert.Equal(Services.Localization.Get("social", saysKey), k.Said);
        Assert.True(k.F.Host.IsVisible("main/socialLogin"));
        // The game server hears nothing, because an account is linked after a successful sign-in
        // alone.
        Assert.Empty(k.F.Web.Requests);
        Assert.False(k.Social.IsLoggedIn);

        // A refusal leaves the dialog open for another try. Closing it by cancel is what ends the
        // login, starts the clock again and reports the cancel to the game.
        k.F.Host.Tap(Login + "/cancel");
        k.F.Settle();
        Assert.False(k.F.Host.Exists("main/socialLogin"));
        Assert.Equal(1, Time.timeScale);
        Assert.Equal("", AppData.playerFbId);
        Assert.Contains(k.F.Log, l => l.text == "User cancelled login");
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other: "Al" is too short a name with a good password,
    /// "short" too short a password with a good name.
    /// </summary>
    [Theory]
    [InlineData("Al", "secret-pass", "name_short")]
    [InlineData("Ada Chef", "short", "password_short")]
    public void Names_and_passwords_the_service_would_refuse_are_not_sent(string name, string password, string saysKey)
    {
        using var k = new Kitchen();
        k.LogIn(name, password);
        // The check is made before any call, so the message is there at once and LogIn's wait ends
        // without an answer from the service.
        Assert.Empty(k.Service.Calls);
        Assert.Equal(Services.Localization.Get("social", saysKey), k.Said);
    }

    /// <summary>
    /// A line break, a space, an empty text and a letter outside ASCII: none of them fits a bearer
    /// token in a header.
    /// </summary>
    [Theory]
    [InlineData("tok\r\nX-Evil: 1")]
    [InlineData("tok en")]
    [InlineData("")]
    [InlineData("tök")]
    public async Task A_kept_token_that_no_header_can_carry_reads_as_signed_out_without_a_call(string token)
    {
        var service = new IdentityServiceStub();
        var client = new SocialIdentityClient(new HttpWebClient(new HttpClient(service)), () => ServerFixture.ServerUrl);
        // These are the three calls that take a token. Each gives the same answer as a refusal by
        // the service, so a caller handles a spoilt token like an expired one.
        foreach (var call in new Func<Task<IdentityAnswer>>[] { () => client.MeAsync(token), () => client.FriendsAsync(token), () => client.SignOutAsync(token) })
        {
            var answer = await call();
            Assert.Equal((401, "badToken"), (answer.Status, answer.Error));
        }
        Assert.Empty(service.Calls);
    }

    [Fact]
    public void The_session_survives_a_restart_and_logout_signs_out_with_the_token()
    {
        using (var first = new Kitchen())
        {
            first.Service.On("/social/signin", SignedIn);
            first.LogIn("Ada Chef", "secret-pass");
            Assert.True(first.Social.IsLoggedIn);

            // A second kit on the same session file plays the restarted game. It is given no
            // device id and no clipboard, as restoring a session needs neither.
            var later = new SocialStandIn(new SocialIdentityClient(new HttpWebClient(new HttpClient(first.Service)), () => ServerFixture.ServerUrl),
                                          new SocialSessionStore(first.SessionFile), () => "", null);
            // Init restores the session from the file; no new sign-in takes place.
            later.Init(null, null);
            Assert.Equal(UserId, later.UserId);

            first.Service.On("/social/signout", """{"result":"ok"}""");
            first.F.Run(_ => AppFacebook.current.FbLogout());
            // The call goes out in the background, so its arrival has to be waited for before it
            // is inspected.
            first.Until(() => first.Service.Calls.Any(c => c.Path == "/social/signout"));
            var signOut = first.Service.Calls.Last();
            Assert.Equal(("POST", "/social/signout", "tok-abc"), (signOut.Method, signOut.Path, signOut.Token));
            Assert.False(first.Social.IsLoggedIn);
            // The file goes with the logout, which leaves nothing for a later start to restore.
            Assert.False(File.Exists(first.SessionFile));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_link_dialog_shows_the_link_and_post_copies_it(bool post)
    {
        using var k = new Kitchen();
        SocialShareResult? result = null;
        k.F.Run(_ => Services.Social.ShareLink("https://canvas.test/qfz2/vip/?target=42&ts=1&vh=ab", "", "", null, r => result = r));
        k.F.Host.Step();
        Assert.Equal(0, Time.timeScale);
        // The dialog breaks the long link into lines to fit, so the breaks are taken out before
        // comparing. The clipboard below must receive the link without them.
        Assert.Equal("https://canvas.test/qfz2/vip/?target=42&ts=1&vh=ab", k.F.Host.TextOf("main/shareDialog/card/content/text").Replace("\n", ""));

        k.F.Host.Tap("main/shareDialog/card/" + (post ? "ok" : "cancel"));

        // The callback comes for both buttons; a caller waiting for it is never left hanging by a
        // cancel.
        Assert.NotNull(result);
        Assert.Equal(!post, result.Cancelled);
        Assert.Equal(post ? new[] { "https://canvas.test/qfz2/vip/?target=42&ts=1&vh=ab" } : [], k.Clipboard);
        // The toast confirms a copy, so after a cancel there is none.
        Assert.Equal(post ? "copied" : null, Toast(k).entry);
        Assert.Equal(1, Time.timeScale);
        Assert.False(k.F.Host.Exists("main/shareDialog"));
    }

    [Fact]
    public void Inviting_lists_the_services_friends_and_answers_the_chosen_ones_as_raw_json()
    {
        using var k = new Kitchen();
        k.Service.On("/social/signin", SignedIn).On("/social/friends",
            """{"friends":[{"userId":"1111222233334444","name":"Bea"},{"userId":"5555666677778888","name":"Cy"}]}""");
        k.LogIn("Ada Chef", "secret-pass");
        string? raw = null;

        k.F.Run(_ => Services.Social.AppRequest("Come cook!", null, null, r => raw = r.RawResult));
        // The picker appears once the friends have been fetched, which happens on another thread.
        k.Until(() => k.F.Host.Exists("main/friendPicker"));
        const string picker = "main/friendPicker/card/friends/viewport/content";
        Assert.Equal("Bea", k.F.Host.TextOf(picker + "/friend0/name"));
        Assert.Equal("tok-abc", k.Service.Calls.Last().Token);
        var send = k.F.Host.Find("main/friendPicker/card/ok");
        // With nobody chosen there is no one to send to, so the button is both disabled and
        // dimmed.
        Assert.False(send.Get<Button>()!.Interactable);
        Assert.True(send.Opacity < 1f, "with nobody ticked the send button looks as unusable as it is");

        // Rows count from 0 in the service's order, so friend1 is Cy, whose id must be the single
        // entry in "to" below.
        k.F.Host.Tap(picker + "/friend1");
        Assert.Equal(1f, send.Opacity);
        k.F.Host.Tap("main/friendPicker/card/ok");

        var answer = System.Text.Json.Nodes.JsonNode.Parse(Assert.IsType<string>(raw))!;
        Assert.Equal(new[] { "5555666677778888" }, answer["to"]!.AsArray().Select(n => n!.GetValue<string>()));
        // The request id is not fixed, so the test asks just that there is one.
        Assert.False(string.IsNullOrEmpty(answer["request"]!.GetValue<string>()));
    }

    [Fact]
    public void A_cancelled_invitation_answers_as_a_social_kit_does()
    {
        using var k = new Kitchen();
        string? raw = null;
        // Nobody has signed in here and no friends are scripted, yet the picker opens, so a cancel
        // can be answered in that state too.
        k.F.Run(_ => Services.Social.AppRequest("Come cook!", null, null, r => raw = r.RawResult));
        k.Until(() => k.F.Host.Exists("main/friendPicker"));
        k.F.Host.Tap("main/friendPicker/card/cancel");
        // Compared as raw text, since the game receives this string and parses it itself.
        Assert.Equal("""{"cancelled":true}""", raw);
    }

    /// <summary>
    /// Shared needs both a clipboard and the ok button. In the last row ok is tapped with no
    /// clipboard, and the answer is the same as for a cancel: NotShared with an empty target.
    /// </summary>
    [Theory]
    [InlineData(true, true, ShareResult.Shared, "clipboard")]
    [InlineData(true, false, ShareResult.NotShared, "")]
    [InlineData(false, true, ShareResult.NotShared, "")]
    public void The_share_sheet_copies_the_text_or_says_nothing_was_shared(bool clipboard, bool copy, ShareResult expected, string target)
    {
        using var k = new Kitchen(clipboard);
        (ShareResult result, string target)? got = null;
        k.F.Run(_ => Services.ShareSheet.Share("Yumlira Cooking!", "New! Play Yumlira Cooking with me! https://x.test", (r, t) => got = (r, t)));
        k.F.Host.Step();
        Assert.Equal("Yumlira Cooking!", k.F.Host.TextOf("main/shareDialog/card/heading"));

        k.F.Host.Tap("main/shareDialog/card/" + (copy ? "ok" : "cancel"));

        Assert.Equal((expected, target), got);
        // The text alone is copied; the subject serves as the dialog's heading.
        Assert.Equal(clipboard && copy ? new[] { "New! Play Yumlira Cooking with me! https://x.test" } : [], k.Clipboard);
        Assert.Equal(clipboard && copy ? "copied" : null, Toast(k).entry);
    }

    /// <summary>The message toast on screen: its entry and what follows the entry's words, or nulls.</summary>
    internal static (string? entry, string? after) Toast(Kitchen k)
    {
        var toast = AppController.current.theErrorMessage;
        // The controller can still refer to a toast that has left the screen, so a destroyed view
        // counts as no toast.
        if (toast == null || toast.View.IsDestroyed) return (null, null);
        // The words of the entry fill "{0}" and what follows is literal: "{0} Ada Chef" gives "Ada
        // Chef" once its first four characters are cut. A format without that start gives null.
        var format = toast.localizedMessage.Format;
        return (toast.localizedMessage.Entry, format.StartsWith("{0} ", StringComparison.Ordinal) ? format[4..] : null);
    }
}
