/*
 * Checks when the game offers a share link and which address that link carries. The tests build a
 * ServerFixture, in two cases from a changed configuration, and set the static AppData.playerFbId
 * themselves before a link is asked for. They then drive the hint popup, the gift display and the
 * login by taps and calls, and read the outcome from the scripted web, the share sheet and the
 * social kit. The player id is shared static state, so it has to be set after the fixture is built
 * and before the link is made.
 */
using Yumlira.Game.Tests.Server;

namespace Yumlira.Game.Tests.Social;

/// <summary>Links are offered only where they can work: an online server's address, and a player they can credit.</summary>
public class LinkSharingTests
{
    /// <summary>
    /// Overwrites the fixture's default configuration by key, so a test names just what differs; of
    /// a repeated key the last value wins.
    /// </summary>
    static Dictionary<string, string> Settings(params (string key, string value)[] extra)
    {
        var c = ServerFixture.DefaultConfiguration();
        foreach (var (key, value) in extra) c[key] = value;
        return c;
    }

    const string Dialog = "main/shareDialog";

    /// <summary>
    /// Passed to the fixture as its beforeBuild step, so the game's texts are loaded before the app
    /// is built and the dialog's heading can be compared with a translation.
    /// </summary>
    static void Translated() => Yumlira.Engine.Services.Localization = GameAssets.LoadLocalization();
    const string Publish = "main/reward/display/publishHolder/publish";

    [Fact]
    public void On_the_built_in_server_no_link_is_offered_and_sharing_says_links_need_an_online_server()
    {
        using var f = new ServerFixture(configuration: Settings(("BuiltInServer", "true")), beforeBuild: Translated);
        f.App.InitFade();
        AppData.playerFbId = "42";
        // A player id is set, so the empty answer comes from the built-in server and not from a
        // missing player.
        Assert.Equal("", ShareLinks.ForPlayer(ShareLinks.VipPath));
        Assert.Equal("", ShareTexts.ShortLink);

        f.Run(_ => AppController.current.DisplayHintPopup(7, true, false));
        f.Host.Step(0.5f);
        f.Host.Tap("main/popupHelp/popup/hint7/share");
        f.Settle();
        Assert.Empty(f.Web.To("/getNativeShareLink"));
        Assert.Empty(f.Host.ShareSheet.Shared);
        Assert.Equal(Core.StartUpReplies.Translation("en.social", "social", "offline_heading"), f.Host.TextOf(Dialog + "/card/heading"));
        f.Host.Tap(Dialog + "/card/ok");
        f.Settle();
        Assert.False(f.Host.IsVisible(Dialog));

        // A gift comes without a publish button: there is no link to publish.
        f.Web.On("/dailyGift", """{"result":"ok","reward":"puzzle","puzzle":2,"player":{"id":7,"energy":20}}""");
        f.Run(p => p.DailyGift());
        f.Host.Step(1.5f);
        Assert.True(f.Host.IsVisible("main/reward/display"));
        Assert.False(f.Host.IsVisible(Publish));
    }

    [Fact]
    public void Links_land_on_the_public_address_of_the_game_server_when_one_is_set()
    {
        using var f = new ServerFixture(configuration: Settings(("PublicServerUrl", "https://kitchen.example/"), ("ShortLink", "")));
        AppData.playerFbId = "42";
        Assert.StartsWith("https://kitchen.example/canvas/qfz2/vip/?target=42&ts=", ShareLinks.ForPlayer(ShareLinks.VipPath));
        Assert.Equal("https://kitchen.example/canvas/", ShareTexts.ShortLink);

        // A server that knows no public address of its own leaves the game's link to the game.
        f.Web.On("/getNativeShareLink", """{"result":"ok","shareUrl":""}""");
        f.Run(p => p.GetNativeShareLink());
        f.Settle();
        Assert.EndsWith(" https://kitchen.example/canvas/", Assert.Single(f.Host.ShareSheet.Shared).Text);
    }

    [Theory]
    [InlineData("42", true)]
    [InlineData(null, false)]
    public void A_gift_link_without_an_account_asks_for_a_login_then_shares_the_players_own_link(string? loggedInAs, bool shared)
    {
        using var f = new ServerFixture();
        f.App.InitFade();
        AppData.playerFbId = "";
        f.Run(_ => MachineSlotController.current.slotMachineEarning.DisplayPuzzle("dailybonus", ShareLinks.ForPlayer(ShareLinks.DailyBonusPath)));
        f.Host.Step(1.1f);

        f.Host.Tap(Publish);
        Assert.Contains("public_profile", f.Host.Social.Permissions);
        Assert.Empty(f.Host.Social.SharedLinks);

        // A null id is how the kit reports a login that was given up.
        f.Run(_ => f.Host.Social.AnswerLogin(loggedInAs));
        f.Settle();
        if (!shared)
        {
            Assert.Empty(f.Host.Social.SharedLinks);
            Assert.Empty(f.Web.To("/fbConnected"));
            return;
        }
        // The link handed to DisplayPuzzle was asked for while the id was empty, so target=42
        // shows that the shared link was made after the login.
        Assert.Contains("/canvas/qfz2/dailyBonus/?target=42&ts=", Assert.Single(f.Host.Social.SharedLinks));
        Assert.Equal("42", Assert.Single(f.Web.To("/fbConnected")).Field("fbId"));
    }
}
