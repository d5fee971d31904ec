/*
 * Checks what linking an account does to the player's identity, which lives both in the running
 * game and in the settings under uniqId. Linked does the whole exchange: it stores a known
 * identity, scripts the replies, sends the link request and waits for things to settle. The tests
 * then compare the identity, the stored setting and the reload that may follow.
 */
using Yumlira.Engine.Testing;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

public class AccountLinkTests
{
    const string Born = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The identity is stored before the fixture is built so that the game begins with it. The
    /// status applies to the link reply alone; the reload would always succeed, so a missing reload
    /// is the game's decision.
    /// </summary>
    static ServerFixture Linked(string reply, RecordingSettings settings, int status = 200)
    {
        settings.SetString("uniqId", Born);
        var f = new ServerFixture(settings);
        f.Web.On("/init", "{\"player\":{\"coins\":5}}");
        f.Web.On("/fbConnected", _ => ScriptedWeb.Json(reply, status));
        f.Run(s => s.FbConnected("10001"));
        f.Settle();
        return f;
    }

    [Fact]
    public void A_new_identity_from_the_link_is_kept_and_the_game_reloads_with_it()
    {
        var settings = new RecordingSettings();
        using var f = Linked("{\"newId\":\"feedfacefeedfacefeedfacefeedface\"}", settings);

        Assert.Equal("feedfacefeedfacefeedfacefeedface", f.Identity);
        Assert.Equal("feedfacefeedfacefeedfacefeedface", settings.GetString("uniqId"));
        // No start-up was run by the helper, so the only /init request is the reload caused by the
        // link.
        var reload = f.Web.To("/init").Single();
        Assert.Equal("feedfacefeedfacefeedfacefeedface", reload.Field("deviceId"));
        // The signature has to be computed from the new identity; one still made from the old
        // would not match.
        Assert.Equal(ServerFixture.ExpectedSignature("feedfacefeedfacefeedfacefeedface", "android", ""), reload.Field("vh"));
        Assert.Equal(5, AppData.playerCoins);
    }

    [Theory]
    [InlineData("{\"newId\":\"\"}")]
    [InlineData("{}")]
    [InlineData("{\"newId\":null}")]
    public void Without_a_new_identity_the_link_keeps_it_and_still_reloads(string reply)
    {
        var settings = new RecordingSettings();
        using var f = Linked(reply, settings);

        Assert.Equal(Born, f.Identity);
        Assert.Equal(Born, f.Web.To("/init").Single().Field("deviceId"));
    }

    [Fact]
    public void A_failed_link_keeps_the_identity_shows_the_panel_and_does_not_reload()
    {
        var settings = new RecordingSettings();
        // The body is a valid new identity, so only the 503 status can be the reason it is
        // ignored.
        using var f = Linked("{\"newId\":\"feedfacefeedfacefeedfacefeedface\"}", settings, status: 503);

        Assert.Equal(Born, f.Identity);
        Assert.Empty(f.Web.To("/init"));
        Assert.True(f.Visible(f.Panel));
    }
}
