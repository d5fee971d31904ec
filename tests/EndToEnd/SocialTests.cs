using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.EndToEnd.Tests;

/// <summary>
/// A player links an account through the desktop's social stand-in against the real server's
/// identity service, then a friend opens the player's signed link on the server's landing page.
/// </summary>
public class SocialTests
{
    const string Fade = "main/fade", ConnectionLost = "main/connectionLost", Login = "main/socialLogin/card";

    /// <summary>
    /// Tells of the present moment only: it still holds just before a reload begins. A wait that
    /// follows a reload therefore pairs it with a condition that only the new load can bring about.
    /// </summary>
    static bool Loaded(LiveGame game) => !game.Shows(Fade) && !game.Shows(ConnectionLost) && AppData.texts != null;

    /// <summary>Puts the real stand-in in place of the headless host's scripted one, as the desktop does.</summary>
    static SocialStandIn UseStandIn(LiveGame game)
    {
        // The server address and the device id go in as functions, so each is read when it is
        // asked for and not fixed here.
        var standIn = new SocialStandIn(new SocialIdentityClient(Services.Web, () => game.ServerUrl),
                                        new SocialSessionStore(), () => RemoteProvider.current.uniqId, _ => true);
        Services.Social = standIn;
        // AppFacebook.current must be set by now, because its own OnHideUnity is handed over as
        // the callback.
        standIn.Init(null, AppFacebook.current.OnHideUnity);
        return standIn;
    }

    /// <summary>
    /// Opens the dialog on the game thread, then steps once so that it is there to be tapped. Each
    /// field is tapped before typing so that the text goes to it. The method returns right after
    /// the ok tap without waiting for the reply; callers wait for the dialog to go.
    /// </summary>
    static void LogIn(LiveGame game, string name, string password)
    {
        game.Host.RunOnGameThread(() => AppFacebook.current.FbConnect());
        game.Host.Step();
        game.Host.Tap(Login + "/name");
        game.Host.Type(name);
        game.Host.Tap(Login + "/password");
        game.Host.Type(password);
        game.Host.Tap(Login + "/ok");
    }

    [Fact]
    public async Task A_linked_players_link_credits_them_once_when_a_friend_opens_it()
    {
        await using var game = await LiveGame.StartAsync();
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)), "the game did not load from the server");
        var social = UseStandIn(game);

        LogIn(game, "Ada Chef", "secret-pass-42");
        // The failure text is built even when the wait succeeds, and by then the card is gone, so
        // Exists guards TextOf.
        Assert.True(game.PlayUntil(() => !game.Host.Exists("main/socialLogin")),
                    "the login dialog did not close: " + (game.Host.Exists(Login) ? game.Host.TextOf(Login + "/message") : ""));
        Assert.True(social.IsLoggedIn);
        // The account link reloads the game; the profile name is stored as it comes.
        Assert.True(game.PlayUntil(() => Services.Settings.GetString(StoredKeys.PlayerFbName) == "Ada Chef" && Loaded(game)
                                         && AppData.playerFbId == social.UserId),
                    $"the account was not linked: id '{AppData.playerFbId}' of '{social.UserId}', stored name '{Services.Settings.GetString(StoredKeys.PlayerFbName)}', loaded {Loaded(game)}, /init sent {game.Sent("/init")}");
        Assert.Equal(social.UserId, Services.Settings.GetString(StoredKeys.PlayerFbId));
        // The starting point for the bonus checks: no gift is on offer before the friend opens the
        // link.
        Assert.False(AppController.current.bonusGiftButton.ActiveSelf);

        var link = ShareLinks.ForPlayer(ShareLinks.LinkBonusPath);
        using var friend = new HttpClient();
        var first = await friend.GetStringAsync(link, TestContext.Current.CancellationToken);
        // GetStringAsync throws on an error status, so a repeated visit must still get an ordinary
        // page, only with another text.
        var second = await friend.GetStringAsync(link, TestContext.Current.CancellationToken);
        Assert.Contains("Your friend has received a gift", first);
        Assert.Contains("already counted", second);

        // The next start-up shows one link bonus; taking it leaves none.
        game.Host.RunOnGameThread(() => AppController.current.ReloadApp());
        Assert.True(game.PlayUntil(() => Loaded(game) && AppController.current.bonusGiftButton.ActiveSelf), "no link bonus arrived");
        game.Host.RunOnGameThread(() => AppController.current.BonusGift());
        // The count shows that the request left, once; Settle then waits for its reply, so that
        // the reload below asks after the gift has been taken.
        Assert.True(game.PlayUntil(() => game.Sent("/bonusGift") == 1));
        Assert.True(game.Settle(), "the link bonus's reply did not come");
        // Counted from here: the energy countdown may have sent a start-up call of its own meanwhile.
        var initsBefore = game.Sent("/init");
        game.Host.RunOnGameThread(() => AppController.current.ReloadApp());
        // Loaded alone could pass on the state from before the reload; the higher /init count ties
        // the wait to the new start-up call.
        Assert.True(game.PlayUntil(() => game.Sent("/init") > initsBefore && Loaded(game)));
        Assert.True(game.Settle(), "the reload's calls did not settle");
        // Looked at again because calls that ended during Settle could have raised the fade or the
        // connection-lost panel.
        Assert.True(Loaded(game));
        Assert.False(AppController.current.bonusGiftButton.ActiveSelf);
    }

    [Fact]
    public async Task A_link_with_a_forged_signature_credits_nobody()
    {
        await using var game = await LiveGame.StartAsync();
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)));
        // No sign-in is needed here: the id is written straight into AppData, so the link is made
        // for a player with an account.
        AppData.playerFbId = "1234567890123456";

        var link = ShareLinks.ForPlayer(ShareLinks.LinkBonusPath);
        using var friend = new HttpClient();
        // Changes the link's last character, whatever it is: a final 7 becomes 0, and a final 0
        // becomes 1. GetAsync hands back the refusal as a status, where GetStringAsync would
        // throw.
        var forged = await friend.GetAsync(link[..^1] + (link[^1] == '0' ? '1' : '0'), TestContext.Current.CancellationToken);
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, forged.StatusCode);
    }

    /// <summary>Signs in as another computer would, straight to the service: its token, or "" when refused.</summary>
    static async Task<string> SignInElsewhere(LiveGame game, string name, string password, string deviceId)
    {
        using var http = new HttpClient();
        using var reply = await http.PostAsync(game.ServerUrl + "/social/signin", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["name"] = name, ["password"] = password, ["deviceId"] = deviceId,
        }));
        // A successful reply without a token also gives "", so a caller's check against "" covers
        // both cases.
        return reply.IsSuccessStatusCode ? (string?)System.Text.Json.Nodes.JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["accessToken"] ?? "" : "";
    }

    /// <summary>
    /// Asks the service who the token belongs to and returns the bare status code, so a refusal is
    /// a value to compare and not an exception.
    /// </summary>
    static async Task<int> MeStatus(LiveGame game, string token)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, game.ServerUrl + "/social/me");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        return (int)reply.StatusCode;
    }

    [Fact]
    public async Task The_account_page_removes_another_computer_and_changes_the_password_on_the_real_service()
    {
        const string Page = "main/accountPage/card", Devices = "main/socialDevices/card", Password = "main/socialPassword/card";
        await using var game = await LiveGame.StartAsync();
        game.Host.SetFocus(true);
        Assert.True(game.PlayUntil(() => Loaded(game)));
        var social = UseStandIn(game);
        LogIn(game, "Ada Chef", "secret-pass-42");
        Assert.True(game.PlayUntil(() => !game.Host.Exists("main/socialLogin") && AppData.playerFbId == social.UserId && Loaded(game)));
        // This second sign-in has to come before the devices dialog opens, so that the list has
        // two rows. The device id has the same form as the game's own, 32 lowercase hex digits.
        var otherToken = await SignInElsewhere(game, "Ada Chef", "secret-pass-42", "0123456789abcdef0123456789abcdef");
        Assert.NotEqual("", otherToken);

        game.Host.RunOnGameThread(() => SettingsController.current.GoToFacebookScene());
        game.Host.Step();
        game.Host.Tap(Page + "/care/devices");
        Assert.True(game.PlayUntil(() => game.Host.Exists(Devices + "/devices/viewport/content/device1")), "the devices were not listed");
        var rows = new[] { "device0", "device1" };
        // Only the other computer's row has a remove button, so the test does not depend on the
        // order of the rows. Single throws if neither row or both have one.
        var other = rows.Single(r => game.Host.Exists(Devices + "/devices/viewport/content/" + r + "/remove"));
        game.Host.Tap(Devices + "/devices/viewport/content/" + other + "/remove");
        // Rows are numbered from 0, so with one computer left there is no device1, whichever of
        // the two was removed.
        Assert.True(game.PlayUntil(() => !game.Host.Exists(Devices + "/devices/viewport/content/device1")), "the other computer stayed listed");
        // A shorter list proves only what the client draws; the 401 shows that the service no
        // longer accepts the removed computer's token.
        Assert.Equal(401, await MeStatus(game, otherToken));
        game.Host.Tap(Devices + "/close");
        game.Host.Step();

        game.Host.Tap(Page + "/care/password");
        game.Host.Step();
        game.Host.Tap(Password + "/current");
        game.Host.Type("secret-pass-42");
        game.Host.Tap(Password + "/new");
        game.Host.Type("copper kettle morning rain");
        game.Host.Tap(Password + "/ok");
        Assert.True(game.PlayUntil(() => !game.Host.Exists("main/socialPassword")),
                    "the password dialog stayed: " + (game.Host.Exists(Password) ? game.Host.TextOf(Password + "/message") : ""));
        // Changing the password must not sign out the computer that changed it.
        Assert.True(social.IsLoggedIn);
        // The same third device id is used for both tries, so the password is the only difference
        // between the refusal and the success.
        Assert.Equal("", await SignInElsewhere(game, "Ada Chef", "secret-pass-42", "fedcba9876543210fedcba9876543210"));
        Assert.NotEqual("", await SignInElsewhere(game, "Ada Chef", "copper kettle morning rain", "fedcba9876543210fedcba9876543210"));
    }
}
