/*
 * Plays the start-up call with various replies and checks what the player then sees. The fade
 * covers the scene until the reply arrives. A good reply fills AppData, picks the menu, shows at
 * most one greeting and lifts the fade. A reply announcing a newer protocol keeps the fade up with
 * a message, and a server error swaps the fade for the retry panel.
 */
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

public class StartUpTests
{
    /// <summary>
    /// The two menu numbers differ so that the choice between them shows, and the three hint fields
    /// are all 1, the combination that brings up no greeting.
    /// </summary>
    const string FullReply = """
        {
          "player": { "id": 42, "lastmenu": 5, "lastviewablemenu": 3, "coins": 1234, "invitehint": 1, "nativeshare": 1, "nativerate": 1 },
          "texts": { "recipes": { "1": "Tarte" } },
          "collection": { "recipes": { "objects": { "1": { "nb": 2, "menu": 1, "baseduration": 60 } } } },
          "upgrades": { "1": { "level": 2 } },
          "utensils": { "objects": { "2": { "name": "Fouet" } } },
          "cookings": [ { "recipeId": 1, "elapsed": 3, "hash": "h1" } ],
          "commands": [ { "id": 17 } ],
          "challenges": [ { "id": 3 } ],
          "shop": [], "shop2": []
        }
        """;

    [Fact]
    public void The_start_up_reply_stores_every_catalogue_picks_the_menu_and_lifts_the_fade()
    {
        using var f = new ServerFixture();
        Assert.True(f.Visible(f.Fade));
        f.StartUp(FullReply);

        Assert.Equal("Tarte", Reply.Text(Reply.Path(AppData.texts, "recipes", "1")));
        Assert.Equal(2, Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", "1", "nb")));
        Assert.Equal(2, Reply.Int(Reply.Path(AppData.upgrades, "1", "level")));
        Assert.Equal("Fouet", Reply.Text(Reply.Path(AppData.utensils, "objects", "2", "name")));
        Assert.Equal(1, Reply.Int(Reply.Path(AppData.cookings, "0", "recipeId")));
        Assert.Equal(17, Reply.Int(Reply.Path(AppData.commands, "0", "id")));
        Assert.Equal(3, Reply.Int(Reply.Path(AppData.challenges, "0", "id")));
        // The last menu is 5 but only 3 can be viewed, so the lower number is used.
        Assert.Equal(3, AppData.currentMenu);
        Assert.Equal(42, AppData.playerId);
        Assert.Equal("1234", f.Host.TextOf("main/hub/coins/value"));
        Assert.False(f.Visible(f.Fade));
        Assert.False(f.Visible(f.Panel));
        Assert.Empty(f.Popups);
    }

    /// <summary>
    /// The rows follow the order of the rules. A new player (true or "yes", not "FALSE") gets
    /// intro0, then newmenu 1 gives hint9, then the exact text popupVip gives hint6. After that a
    /// non-zero invitehint leads to hint7 while nativeshare is missing or 0, to hint8 while
    /// nativerate is 0, and to nothing once both are 1. Without invitehint, a player with an fbid
    /// gets hint3 and anyone else hint4.
    /// </summary>
    [Theory]
    [InlineData("""{"new_player":true,"newmenu":1,"popupVip":"popupVip","invitehint":1}""", "intro0")]
    [InlineData("""{"new_player":"yes"}""", "intro0")]
    [InlineData("""{"new_player":"FALSE","newmenu":1,"popupVip":"popupVip"}""", "hint9 top bottom")]
    [InlineData("""{"newmenu":2}""", "hint4 top")]
    [InlineData("""{"popupVip":"popupVip","invitehint":1}""", "hint6")]
    [InlineData("""{"popupVip":true}""", "hint4 top")]
    [InlineData("""{"invitehint":1,"nativeshare":1,"nativerate":0}""", "hint8 top")]
    [InlineData("""{"invitehint":1,"nativeshare":1,"nativerate":1}""", "")]
    [InlineData("""{"invitehint":"2","nativeshare":"0"}""", "hint7 top")]
    [InlineData("""{"invitehint":1}""", "hint7 top")]
    [InlineData("""{"invitehint":0,"fbid":"10001"}""", "hint3 top")]
    [InlineData("""{}""", "hint4 top")]
    [InlineData(null, "hint4 top")]
    public void At_most_one_greeting_is_shown_and_the_first_rule_that_matches_wins(string? player, string shown)
    {
        using var f = new ServerFixture();
        f.StartUp(player == null ? "{}" : "{\"player\":" + player + "}");

        Assert.Equal(shown == "" ? Array.Empty<string>() : new[] { shown }, f.Popups.Select(ServerFixture.Shown));
    }

    /// <summary>
    /// Version 2 is still accepted and 3 is not, whether sent as a number or as text. 1e400 is
    /// beyond the range of a double and must count as newer, not fail or read as 0. Null here means
    /// that the field is left out.
    /// </summary>
    [Theory]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("-5", false)]
    [InlineData(null, false)]
    [InlineData("\"2\"", false)]
    [InlineData("3", true)]
    [InlineData("\"3\"", true)]
    [InlineData("1e400", true)]
    public void A_server_announcing_a_newer_protocol_stops_the_client_behind_the_fade(string? serverVersion, bool stops)
    {
        using var f = new ServerFixture();
        var version = serverVersion == null ? "" : ",\"serverVersion\":" + serverVersion;
        f.StartUp("{\"player\":{\"coins\":5" + version + "},\"texts\":{},\"commands\":[]}");

        // The player record is applied before the stop takes hold, so the coins arrive in either
        // case, while the texts and orders do not get stored once the client is stopped.
        Assert.Equal(5, AppData.playerCoins);
        Assert.Equal(stops, f.Server.updateVersion);
        Assert.Equal(stops, f.Visible(f.Fade));
        Assert.Equal(stops ? "getLastVersion" : null, f.MessageShown);
        Assert.Equal(stops, AppData.texts == null && AppData.commands == null);
        // A client that carries on shows the default greeting, as this record has no hint fields;
        // a stopped one shows none.
        Assert.Equal(stops ? 0 : 1, f.Popups.Count);
    }

    [Fact]
    public void An_outdated_client_stays_stopped_and_its_message_stays_up()
    {
        using var f = new ServerFixture();
        f.StartUp("{\"player\":{\"serverVersion\":3}}");
        f.Host.Step(10f);
        Assert.Equal("getLastVersion", f.MessageShown);
        Assert.Equal(1f, f.App.theErrorMessage!.View.Opacity);

        // Version 2 would be acceptable by itself, but the stop is remembered: the coins are still
        // taken, the texts are not, and the fade stays.
        f.StartUp("{\"player\":{\"serverVersion\":2,\"coins\":9},\"texts\":{}}");
        Assert.Equal(9, AppData.playerCoins);
        Assert.Null(AppData.texts);
        Assert.True(f.Visible(f.Fade));
    }

    [Fact]
    public void A_server_error_on_start_up_shows_the_retry_panel_and_the_retry_reloads()
    {
        using var f = new ServerFixture();
        AppData.playerCoins = 40;
        f.Web.On("/init", _ => ScriptedWeb.Json("{\"player\":{\"coins\":999}}", 500));
        f.Run(s => s.FirstCall());
        f.Settle();

        Assert.True(f.Visible(f.Panel));
        // The fade has to go even though nothing was loaded, or it would cover the retry panel.
        Assert.False(f.Visible(f.Fade));
        Assert.Equal(40, AppData.playerCoins);
        var logged = f.Log.Select(l => l.text).ToList();
        // The marker, the status line and the raw body must be consecutive log entries, in that
        // order.
        int at = logged.IndexOf("erreur#################");
        Assert.True(at >= 0);
        Assert.Equal("HTTP/1.1 500", logged[at + 1]);
        Assert.Equal("{\"player\":{\"coins\":999}}", logged[at + 2]);

        // Scripting the path again replaces the failing answer, so the retry succeeds. The final
        // count of 2 shows that it sent exactly one more request.
        f.Web.On("/init", "{\"player\":{\"coins\":70}}");
        f.Host.RunOnGameThread(() => f.App.TryReconnect());
        f.Settle();
        Assert.False(f.Visible(f.Panel));
        Assert.False(f.Visible(f.Fade));
        Assert.Equal(70, AppData.playerCoins);
        Assert.Equal(2, f.Web.To("/init").Count());
    }
}
