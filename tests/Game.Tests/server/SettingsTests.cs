/*
 * Checks how the configuration and the build flag become the addresses, log switch and platform
 * that the server link works with, and that secrets stay out of the log. Settings go in through
 * the ServerFixture constructor, which installs them in Services before it builds the scene;
 * changing them afterwards would miss the build.
 */
using Yumlira.Engine;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

public class SettingsTests
{
    /// <summary>
    /// The development address is used only in a development build and only when it is not empty;
    /// the third row falls back to the normal one. Spaces and trailing slashes are trimmed before
    /// /api is added. A canvas value that is a bare path is joined to the chosen base, while a full
    /// address is kept as it stands.
    /// </summary>
    [Theory]
    [InlineData("http://prod.test:5080/", "http://dev.test:9000/", "https://apps.test/yum/", false, "http://prod.test:5080/api", "https://apps.test/yum/")]
    [InlineData("http://prod.test:5080", "http://dev.test:9000/", "/canvas/", true, "http://dev.test:9000/api", "http://dev.test:9000/canvas/")]
    [InlineData("http://prod.test//", "", "/canvas/", true, "http://prod.test/api", "http://prod.test/canvas/")]
    [InlineData(" http://prod.test/ ", "http://dev.test", "/c/", false, "http://prod.test/api", "http://prod.test/c/")]
    public void The_server_and_canvas_addresses_come_from_the_configuration(
        string serverUrl, string devServerUrl, string fbAppUrl, bool development, string api, string canvas)
    {
        var config = ServerFixture.DefaultConfiguration();
        config["ServerUrl"] = serverUrl;
        config["DevServerUrl"] = devServerUrl;
        config["FbAppUrl"] = fbAppUrl;
        using var f = new ServerFixture(configuration: config, development: development);

        Assert.Equal(api, f.Server.serverApi);
        Assert.Equal(canvas, f.Server.fbAppUrl);
        f.StartUp("{}");
        Assert.Equal(api + "/init", f.Web.Requests.Single().Url);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void Development_builds_switch_the_log_on_and_release_builds_leave_it_as_the_host_set_it(bool development, bool before, bool after)
    {
        // The callback runs after the fixture's own DebugLog.Enabled = true, so it decides the
        // state the build starts from.
        using var f = new ServerFixture(development: development, beforeBuild: () => DebugLog.Enabled = before);
        Assert.Equal(after, DebugLog.Enabled);
    }

    [Fact]
    public void The_platform_is_android_and_analytics_start_when_the_server_link_is_first_shown()
    {
        using var f = new ServerFixture();
        Assert.Equal("android", f.Server.platform);
        Assert.True(Services.Analytics.Initialized);
    }

    [Fact]
    public void Neither_the_pass_phrases_nor_the_identity_reach_the_log()
    {
        using var f = new ServerFixture();
        // Identity is read live from the server link, so the first one is saved before a reply
        // replaces it.
        var born = f.Identity;
        // The record echoes the identity, which would expose any logging of the reply.
        f.StartUp("{\"player\":{\"coins\":5,\"hash\":\"" + born + "\"}}");
        f.Web.On("/fbConnected", "{\"newId\":\"00112233445566778899aabbccddeeff\"}");
        f.Run(s => s.FbConnected("10001"));
        f.Settle();
        f.Web.On("/cook", _ => Yumlira.Engine.Testing.ScriptedWeb.Json("{\"error\":\"boom\"}", 500));
        f.Run(s => s.CookAction(1, 12));
        f.Settle();

        // Guards the absence checks below, which an empty log would pass.
        Assert.NotEmpty(f.Log);
        Assert.DoesNotContain(f.Log, l => l.text.Contains(ServerFixture.PassPhrase) || l.text.Contains(ServerFixture.LinksPassPhrase));
        // The link made a new start-up call under the identity it was just given.
        Assert.Equal("00112233445566778899aabbccddeeff", f.Web.To("/init").Last().Field("deviceId"));
        Assert.Contains(f.Log, l => l.text.StartsWith("**** SET NEW ID => "));
        Assert.DoesNotContain(f.Log, l => l.text.Contains("00112233445566778899aabbccddeeff") || l.text.Contains(born));
    }
}
