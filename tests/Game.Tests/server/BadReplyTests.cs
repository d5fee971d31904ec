/*
 * Feeds the game broken, odd and extreme replies and checks that it raises no exception, keeps its
 * state and can carry on. The start-up call is tested most closely: an unreadable reply must leave
 * the old state and offer a retry, while a readable one with strange members must simply lift the
 * fade. Other endpoints get a shorter run of bad bodies and must stay quiet. The fixture collects
 * exceptions, so a test has to let it settle before it looks.
 */
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

/// <summary>Whatever the server sends, the game keeps running and loses nothing it had.</summary>
public class BadReplyTests
{
    const string Good = "{\"player\":{\"coins\":40,\"energy\":5},\"commands\":[{\"id\":1}]}";

    /// <summary>
    /// Each row's last value decides which branch the test checks. It is true when the body is a
    /// JSON object that can be read, however wrong its members are.
    /// </summary>
    public static IEnumerable<object[]> Replies()
    {
        // name, status (0: network down), body, whether the game state is readable at all
        yield return new object[] { "not JSON", 200, "Service Unavailable", false };
        yield return new object[] { "empty body", 200, "", false };
        yield return new object[] { "cut short", 200, "{\"player\":{\"coins\":9", false };
        yield return new object[] { "HTML error page", 200, "<html><body>502</body></html>", false };
        // The body alone would be fine; the status is what must stop its 9 coins from being
        // applied.
        yield return new object[] { "HTTP 500 with JSON", 500, "{\"player\":{\"coins\":9}}", false };
        yield return new object[] { "HTTP 404", 404, "", false };
        yield return new object[] { "network down", 0, "", false };
        // Two values for one name make the whole reply unreadable rather than letting one of them
        // win.
        yield return new object[] { "a member named twice", 200, "{\"player\":{\"coins\":9,\"coins\":10}}", false };
        yield return new object[] { "broken unicode", 200, "{\"player\":{\"first_name\":\"\\ud83d\"}}", false };
        // Together with the last row this brackets the nesting allowed: 50,000 levels must be
        // refused without bringing the game down, 40 must still be read.
        yield return new object[] { "deeply nested", 200, "{\"player\":" + new string('[', 50_000) + new string(']', 50_000) + "}", false };
        // Valid JSON, but like the array and the number below it is no object and so counts as
        // unreadable.
        yield return new object[] { "null", 200, "null", false };
        yield return new object[] { "an array", 200, "[1,2,3]", false };
        yield return new object[] { "a number", 200, "42", false };
        yield return new object[] { "no player", 200, "{\"texts\":{}}", true };
        yield return new object[] { "player is a number", 200, "{\"player\":5}", true };
        yield return new object[] { "members of the wrong type", 200,
            "{\"player\":{\"coins\":\"lots\",\"energy\":[1],\"id\":{},\"fbid\":{\"a\":1},\"hash\":[],\"next_reload\":\"soon\",\"new_player\":{}},"
            + "\"collection\":\"x\",\"texts\":7,\"commands\":{\"a\":1},\"upgrades\":true,\"shop\":\"none\"}", true };
        yield return new object[] { "huge numbers", 200,
            "{\"player\":{\"coins\":1e400,\"diamonds\":-99999999999999999999,\"energy\":123456789012345678901234567890,\"next_reload\":1e40}}", true };
        yield return new object[] { "nested but readable", 200, "{\"player\":{\"coins\":3},\"texts\":" + new string('[', 40) + new string(']', 40) + "}", true };
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_bad_start_up_reply_leaves_the_game_running(string name, int status, string body, bool readable)
    {
        using var f = new ServerFixture();
        // A good start gives the game something to lose: 40 coins and order 1, which are looked
        // for again after a bad reply.
        f.StartUp(Good);
        Assert.Equal(40, AppData.playerCoins);

        f.Web.On("/init", _ => status == 0 ? ScriptedWeb.NetworkDown() : ScriptedWeb.Json(body, status));
        // The fade is raised by hand before the call, so finding it gone later proves that this
        // reply's handling lifted it.
        f.Host.RunOnGameThread(() => { f.Fade.SetActive(true); f.Server.FirstCall(); });
        f.Settle();

        Assert.Empty(f.Exceptions);
        if (readable)
        {
            // The coins are not checked in this branch, since a readable reply may change them.
            Assert.False(f.Visible(f.Fade), name + ": the fade is lifted");
            Assert.False(f.Visible(f.Panel), name);
        }
        else
        {
            // Nothing of the reply applied, and the player is offered the retry instead of a stuck fade.
            Assert.Equal(40, AppData.playerCoins);
            Assert.Equal(1, Reply.Int(Reply.Path(AppData.commands, "0", "id")));
            Assert.True(f.Visible(f.Panel), name + ": the retry panel is up");
            Assert.False(f.Visible(f.Fade), name);
        }

        // The game goes on: the next good reply applies as usual.
        f.Web.On("/init", Good.Replace("40", "41"));
        f.Host.RunOnGameThread(() => f.App.TryReconnect());
        f.Settle();
        Assert.Equal(41, AppData.playerCoins);
        Assert.False(f.Visible(f.Panel));
        Assert.False(f.Visible(f.Fade));
        Assert.Empty(f.Exceptions);
    }

    [Fact]
    public void Huge_numbers_are_held_to_the_counters_range()
    {
        using var f = new ServerFixture();
        // Values beyond the range of an int stop at its nearest end, also when sent as text: 5e9
        // becomes 2147483647. The reload time is a float, and 1e40 lies above its largest value of
        // about 3.4e38, so it becomes infinite.
        f.StartUp("{\"player\":{\"coins\":1e400,\"diamonds\":-99999999999999999999,\"energy\":\"5e9\",\"next_reload\":1e40}}");
        Assert.Equal((int.MaxValue, int.MinValue, int.MaxValue), (AppData.playerCoins, AppData.playerDiamonds, AppData.playerEnergy));
        Assert.Equal("2147483647", f.Host.TextOf("main/hub/coins/value"));
        Assert.True(float.IsPositiveInfinity(f.Machine.nextEnergyIn));
    }

    /// <summary>
    /// Each path must also be a key of EndpointTable.All, or the lookup in the test throws.
    /// </summary>
    public static IEnumerable<object[]> OtherEndpoints() => new[]
    {
        "/cookbook", "/completemenu", "/ingredientMarket", "/sellRecipe", "/commandsReload", "/challengeReclaim",
        "/upgrades", "/upgrade", "/upgradeNew", "/fbConnected", "/openedRateApp", "/invitationsNew",
    }.Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(OtherEndpoints))]
    public void Bad_replies_to_other_calls_change_nothing_and_raise_nothing(string path)
    {
        using var f = new ServerFixture();
        f.StartUp(Good);
        var endpoint = EndpointTable.All[path];
        // All bodies go through the same fixture one after another, so harm done by an earlier one
        // would still show at the end.
        foreach (var body in new[] { "", "not json", "{\"player\":", "[]", "{\"result\":{\"ok\":1},\"player\":\"x\",\"market\":[]}", "{\"a\":1,\"a\":1}" })
        {
            f.Web.On(path, body);
            f.Run(endpoint.Call);
            f.Settle();
        }
        Assert.Empty(f.Exceptions);
        Assert.False(f.Visible(f.Panel));
        // Only popups that read as "hint4 top" are accepted; any other one counts as raised by a
        // bad reply.
        Assert.DoesNotContain(f.Popups, p => ServerFixture.Shown(p) != "hint4 top");
    }
}
