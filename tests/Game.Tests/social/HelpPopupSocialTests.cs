/*
 * Follows the help popup's social buttons from the tap to the request the game server receives.
 * Each test builds a ServerFixture; most open a popup, tap a button, and then play the social
 * platform's part by answering the login, request or share dialog through f.Host.Social. Settle
 * lets the resulting calls finish before the requests, the spinner and AppData are checked. The
 * energy replies and the lost connection are tested by calling the provider directly, without a
 * popup.
 */
using System.Security.Cryptography;
using System.Text;
using Yumlira.Engine;
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Social;

/// <summary>The help popup's social buttons: log in for energy, invitations, the VIP link, and the energy replies.</summary>
public class HelpPopupSocialTests
{
    const string Body = "main/popupHelp/popup";
    const string UserId = "1234567890123456";

    /// <summary>
    /// Opens the popup on the numbered hint and steps half a second, so that its buttons are ready
    /// to be tapped.
    /// </summary>
    static void Show(ServerFixture f, int hint)
    {
        f.Run(_ => AppController.current.DisplayHintPopup(hint, true, false));
        f.Host.Step(0.5f);
    }

    [Fact]
    public void Logging_in_from_hint_4_links_the_account_and_asks_for_the_energy_reward()
    {
        using var f = new ServerFixture();
        // Requests stay unanswered, which is why the spinner is still on at the end.
        f.Web.Hold = true;
        Show(f, 4);
        f.Host.Tap(Body + "/hint4/connect");
        f.Host.Step(0.5f);
        // The popup is gone before the login is answered, so the rest of the flow cannot depend on
        // it.
        Assert.Empty(f.Popups);

        f.Run(_ => f.Host.Social.AnswerLogin(UserId));
        f.Settle();

        // Order matters: the account is linked first, and then the reward for it is asked for.
        Assert.Equal(new[] { "/api/fbConnected", "/api/fbConnectedForEnergy" }, f.Web.Requests.Select(r => r.Path));
        var energy = f.Web.Requests[1];
        Assert.Equal(new[] { "deviceId", "fbId", "vh" }, energy.FieldNames);
        Assert.Equal(UserId, energy.Field("fbId"));
        Assert.Equal(ServerFixture.ExpectedSignature(f.Identity, UserId), energy.Field("vh"));
        Assert.Equal(UserId, AppData.playerFbId);
        Assert.True(f.Spinner.ActiveSelf);
    }

    [Fact]
    public void A_cancelled_login_from_the_popup_sends_nothing()
    {
        using var f = new ServerFixture();
        Show(f, 4);
        f.Host.Tap(Body + "/hint4/connect");
        f.Run(_ => f.Host.Social.AnswerLogin(null));
        f.Settle();
        Assert.Empty(f.Web.Requests);
        Assert.False(f.Spinner.ActiveSelf);
    }

    /// <summary>
    /// A count sent as the string "3" works like a number. With nb 0, a result other than ok, or no
    /// nb at all, no reward is shown, but the energy in the player record is still applied.
    /// </summary>
    [Theory]
    [InlineData("/fbConnectedForEnergy", """{"result":"ok","nb":5,"player":{"energy":17}}""", "+5")]
    [InlineData("/fbInvitesForEnergy", """{"result":"ok","nb":"3","player":{"energy":15}}""", "+3")]
    [InlineData("/fbConnectedForEnergy", """{"result":"ok","nb":0,"player":{"energy":12}}""", null)]
    [InlineData("/fbInvitesForEnergy", """{"result":"error","nb":5,"player":{"energy":12}}""", null)]
    [InlineData("/fbInvitesForEnergy", """{"result":"ok","player":{"energy":12}}""", null)]
    public void An_energy_reply_applies_its_player_record_and_shows_the_reward_only_for_ok_with_energy_in_it(string endpoint, string reply, string? shown)
    {
        using var f = new ServerFixture();
        f.Web.On(endpoint, reply);
        // The spinner is switched on by hand because no popup button was tapped; the assert below
        // then shows that the reply switches it off.
        f.App.ShowLoading(true);
        f.Run(s => { if (endpoint == "/fbInvitesForEnergy") s.FbInvitesForEnergy("{}"); else s.FbConnectedForEnergy(UserId); });
        f.Settle();

        // The expected energy is read out of the scripted reply itself, 17 in the first row, so
        // rows can change without touching this line.
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(reply)!["player"]!["energy"]!.GetValue<int>(), AppData.playerEnergy);
        Assert.False(f.Spinner.ActiveSelf);
        Assert.Contains(f.Log, l => l.text == "Server " + endpoint.TrimStart('/') + " Called!");
        var earning = f.Machine.slotMachineEarning;
        Assert.Equal(shown != null, earning.View.ActiveSelf);
        if (shown != null)
        {
            Assert.True(earning.energy.ActiveSelf);
            Assert.Equal(shown, f.Host.TextOf("main/reward/display/nb/white"));
        }
    }

    [Fact]
    public void A_lost_connection_on_an_energy_call_shows_the_reconnect_panel()
    {
        using var f = new ServerFixture();
        f.Web.On("/fbConnectedForEnergy", _ => Yumlira.Engine.Testing.ScriptedWeb.NetworkDown());
        f.Run(s => s.FbConnectedForEnergy(UserId));
        f.Settle();
        Assert.True(f.Panel.ActiveSelf);
    }

    /// <summary>
    /// The result goes to the server without being parsed or judged, a cancelled one included. The
    /// last row holds &amp; and =, which would split the form field if they were not encoded.
    /// </summary>
    [Theory]
    [InlineData("""{"cancelled":true}""")]
    [InlineData("""{"request":"5550001","to":["1111111111111111","2222222222222222"]}""")]
    [InlineData("not json, still sent as it came & =")]
    public void Invitations_for_energy_send_the_raw_request_result_unchanged(string raw)
    {
        using var f = new ServerFixture();
        f.Web.Hold = true;
        Show(f, 3);
        f.Host.Tap(Body + "/hint3/invite");
        // No locale is chosen here, so this expects the French message the fixture starts with.
        Assert.Equal("Nouveau Jeu ! Rejoins moi sur Gastrolu Cooking!", Assert.Single(f.Host.Social.RequestMessages));

        f.Run(_ => f.Host.Social.AnswerRequest(raw));
        f.Settle();

        var sent = Assert.Single(f.Web.To("/fbInvitesForEnergy"));
        Assert.Equal(raw, sent.Field("json"));
        // The signature covers the raw text exactly as sent; reformatting the JSON on the way
        // would break it.
        Assert.Equal(ServerFixture.ExpectedSignature(f.Identity, raw), sent.Field("vh"));
        Assert.True(f.Spinner.ActiveSelf);
    }

    [Theory]
    [InlineData("en", "New! Play Yumlira Cooking with me!")]
    [InlineData("fr", "Nouveau Jeu ! Rejoins moi sur Gastrolu Cooking!")]
    public void Asking_friends_for_an_ingredient_keeps_its_id_after_the_popup_is_gone(string locale, string message)
    {
        using var f = new ServerFixture();
        Services.Localization.SelectedLocale = locale == "fr" ? Services.Localization.French : Services.Localization.English;
        f.Run(_ => AppController.current.DisplayMarketInvites(7, 11, true, false));
        f.Host.Step(0.5f);
        f.Host.Tap(Body + "/hint11/askFriends");
        f.Host.Step(0.5f);
        // The popup that knew ingredient 7 is closed before the friends dialog is answered, so the
        // id must be carried along with the pending request.
        Assert.Empty(f.Popups);
        Assert.Equal(message, Assert.Single(f.Host.Social.RequestMessages));

        const string raw = """{"request":"1","to":["3333333333333333"]}""";
        f.Run(_ => f.Host.Social.AnswerRequest(raw));
        f.Settle();

        var sent = Assert.Single(f.Web.To("/invitationsNew"));
        Assert.Equal(new[] { "deviceId", "ingredientId", "str", "vh" }, sent.FieldNames);
        Assert.Equal("7", sent.Field("ingredientId"));
        Assert.Equal(raw, sent.Field("str"));
        // The signed values follow a fixed order, the ingredient id and then the raw result.
        Assert.Equal(ServerFixture.ExpectedSignature(f.Identity, "7", raw), sent.Field("vh"));
    }

    [Fact]
    public void Closing_the_vip_notice_without_an_account_only_closes()
    {
        using var f = new ServerFixture();
        f.Run(_ => AppController.current.DisplayVipHintPopup());
        f.Host.Step(0.5f);
        f.Host.Tap(Body + "/hint6/close");
        f.Host.Step(0.5f);

        Assert.Empty(f.Popups);
        // Without an account there is nobody to target, so neither a share nor a report may start.
        Assert.Empty(f.Host.Social.SharedLinks);
        Assert.Empty(f.Web.Requests);
        Assert.False(f.Spinner.ActiveSelf);
    }

    [Fact]
    public void Closing_the_vip_notice_with_an_account_publishes_the_vip_link_and_reports_it_once_the_dialog_closes()
    {
        using var f = new ServerFixture();
        // Set after the fixture is built and before the popup is closed, as the account id decides
        // whether a link is shared and becomes its target.
        AppData.playerFbId = "42";
        f.Run(_ => AppController.current.DisplayVipHintPopup());
        f.Host.Step(0.5f);
        f.Host.Tap(Body + "/hint6/close");

        var link = Assert.Single(f.Host.Social.SharedLinks);
        // Just the start is compared, because the ts value at the end varies.
        Assert.StartsWith(ServerFixture.ServerUrl + "/canvas/qfz2/vip/?target=42&ts=", link);
        Assert.True(f.Spinner.ActiveSelf);
        Assert.Contains(f.Log, l => l.text == "******** VIP LINK *********");
        // Nothing is reported while the share dialog is open; the request follows its answer.
        Assert.Empty(f.Web.Requests);

        f.Run(_ => f.Host.Social.AnswerShare(cancelled: true));   // a cancelled share counts the same
        f.Settle();
        Assert.False(f.Spinner.ActiveSelf);
        var sent = Assert.Single(f.Web.To("/fbPublishedLink"));
        Assert.Equal(new[] { "deviceId", "type", "objectId", "vh" }, sent.FieldNames);
        Assert.Equal(("vip", "1"), (sent.Field("type"), sent.Field("objectId")));
        // The expected hash is spelled out: MD5 over the identity, the type, the object id and the
        // pass phrase joined without separators, in lowercase hex.
        var md5 = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(f.Identity + "vip" + "1" + ServerFixture.PassPhrase))).ToLowerInvariant();
        Assert.Equal(md5, sent.Field("vh"));
    }
}
