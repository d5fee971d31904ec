/*
 * Drives the start-up with one kind of /init answer per row and checks what HubReadout makes of
 * the resulting scene. A network failure and a reply that can't be parsed both end at the
 * connection-lost panel, while a missing reply leaves the fade up.
 */
using Yumlira.Engine.Testing;
using Yumlira.Game.Tests.Support;

namespace Yumlira.Game.Tests.Core;

/// <summary>What the hub reads once the game should be up: loaded only when the start-up reply was applied and nothing covers it.</summary>
public class HubReadoutTests
{
    public enum Start { Answered, NetworkDown, NoReplyYet, NotJson }

    [Theory]
    [InlineData(Start.Answered, true, null)]
    [InlineData(Start.NetworkDown, false, "the connection-lost panel is showing")]
    [InlineData(Start.NotJson, false, "the connection-lost panel is showing")]
    [InlineData(Start.NoReplyYet, false, "the start-up fade is still up")]
    public void The_hub_reads_loaded_only_after_a_start_up_reply(Start start, bool loaded, string? problem)
    {
        // The fixture stays before the end of the fade, and the reply is scripted before the game
        // gains focus and runs.
        var f = new SceneFixture(pastFade: false);
        switch (start)
        {
            case Start.Answered: f.Web.On("/init", StartUpReplies.Player()); break;
            case Start.NetworkDown: f.Web.On("/init", _ => ScriptedWeb.NetworkDown()); break;
            case Start.NotJson: f.Web.On("/init", "<html>proxy error</html>"); break;
            case Start.NoReplyYet: f.Web.Hold = true; break;
        }
        f.Host.SetFocus(true);
        f.Host.Step(0.1f);

        var hub = HubReadout.Read(f.Host.Root);
        Assert.Equal(loaded, hub.Loaded);
        Assert.Equal(problem, hub.Problem);
        // Without an applied reply the coins still read as the fresh player's 0.
        Assert.Equal(loaded ? "1234" : "0", hub.Coins);
    }
}
