/*
 * Runs two hosts side by side and checks that static entry points such as Services, Screen, Gui,
 * DebugLog, KeyInput and GameRandom answer for the game in force. A host comes into force when it
 * is made, when it steps and when it runs work through RunOnGameThread, and it stays so
 * afterwards. The order of those calls therefore decides what a static read returns. One test
 * leaves all games through GameSession.RunOutside and expects to find none.
 */
using Yumlira.Engine.Testing;

namespace Yumlira.Engine.Tests.Core;

/// <summary>Two games in one process keep apart: their services, screens, labels, log, keys, random numbers and replies.</summary>
public class SessionTests
{
    sealed class Probe : Behaviour
    {
        public string Label = "";
        public override void OnGui() => Gui.DrawLabel(0, 0, 10, 10, Label);
    }

    /// <summary>
    /// Steps once before returning, so that OnGui has run and the label is there to be read. The
    /// new host is left in force, and its width tells the two screens apart.
    /// </summary>
    static (HeadlessHost host, Probe probe) Game(int width, string label)
    {
        var host = new HeadlessHost(width, 1000);
        var v = new View("probe");
        var probe = v.Add(new Probe { Label = label });
        v.SetParent(host.Root);
        host.Step();
        return (host, probe);
    }

    [Fact]
    public void Each_game_reads_its_own_services_screen_and_labels_in_its_frames_and_after_them()
    {
        var (a, _) = Game(600, "a");
        var (b, _) = Game(800, "b");
        var seen = new List<(GameHost host, IWebClient web, int width, string label)>();
        // Reads through statics only and names no host, so each entry shows which game they
        // resolve to at that moment. Single also fails if the other game's label shows up here.
        void Look() => seen.Add((GameHost.Current!, Services.Web, Screen.width, Gui.Labels.Single().Text));

        Look();                        // the game made last is the one in force
        a.RunOnGameThread(Look);
        Look();                        // and a game stays in force after it ran
        b.Step();
        Look();

        Assert.Equal(new[] { (b as GameHost, b.Web as IWebClient, 800, "b"), (a, a.Web, 600, "a"), (a, a.Web, 600, "a"), (b, b.Web, 800, "b") }, seen);
    }

    [Fact]
    public async Task A_reply_awaited_on_the_frame_loop_is_handled_in_the_game_that_asked_for_it()
    {
        var (a, probeA) = Game(600, "a");
        var (b, probeB) = Game(800, "b");
        // Keeps SetResult from running the continuations inline on the thread that completes the
        // replies.
        var replyA = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var replyB = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        GameHost? handledA = null, handledB = null;
        IWebClient? webA = null, webB = null;
        // The statics are read after the await, in the continuation, where a lost context would
        // give the other game or none.
        a.RunOnGameThread(() => probeA.StartTask(async () => { await replyA.Task; handledA = GameHost.Current; webA = Services.Web; }));
        b.RunOnGameThread(() => probeB.StartTask(async () => { await replyB.Task; handledB = GameHost.Current; webB = Services.Web; }));

        // The replies come in on another thread, the other game in force on this one.
        await Task.Run(() => { replyA.SetResult("a"); replyB.SetResult("b"); }, TestContext.Current.CancellationToken);
        b.Step();
        Assert.Null(handledA);         // a's reply waits for a's own frame
        a.Step();

        Assert.Same(a, handledA);
        Assert.Same(b, handledB);
        Assert.Same(a.Web, webA);
        Assert.Same(b.Web, webB);
    }

    [Fact]
    public async Task Work_started_outside_any_game_and_the_threads_it_starts_find_none()
    {
        // Puts a game in force first; otherwise finding none inside RunOutside would prove
        // nothing.
        _ = new HeadlessHost();
        var found = await GameSession.RunOutside(async () =>
        {
            var here = GameSession.Current;
            // Task.Run carries its caller's execution context along, so the absence of a game has
            // to hold on the pool thread too.
            var onAThread = await Task.Run(() => GameSession.Current);
            var error = Record.Exception(() => Services.Web);
            return (here, onAThread, error);
        });

        Assert.Null(found.here);
        Assert.Null(found.onAThread);
        Assert.Contains("no game is running", Assert.IsType<InvalidOperationException>(found.error).Message);
        Assert.NotNull(GameSession.Current);   // the game of the code that started the work stays
    }

    [Fact]
    public void A_game_hears_only_its_own_log_lines_and_keys_and_draws_its_own_random_numbers()
    {
        var (a, _) = Game(600, "a");
        var (b, _) = Game(800, "b");
        var heard = new List<string>();
        a.RunOnGameThread(() =>
        {
            DebugLog.Enabled = true;
            DebugLog.WriteToConsole = false;
            DebugLog.MessageLogged += (_, line) => heard.Add("a:" + line);
            KeyInput.Pressed += key => heard.Add("a:key " + key);
            GameRandom.Seed(7);
        });
        b.RunOnGameThread(() =>
        {
            DebugLog.WriteToConsole = false;
            DebugLog.MessageLogged += (_, line) => heard.Add("b:" + line);
            GameRandom.Seed(7);
        });

        // F3 is pressed in both games, but only a has a key handler, so the expected list holds a
        // single key entry.
        b.RunOnGameThread(() => { DebugLog.Log("from b"); KeyInput.Press("F3"); });
        a.RunOnGameThread(() => { DebugLog.Log("from a"); KeyInput.Press("F3"); });
        // Both games were seeded with 7. Since a draws twice before b draws once, a shared
        // generator would give b the third number of the sequence instead of the first.
        var draws = new List<int>();
        a.RunOnGameThread(() => draws.Add(GameRandom.Range(0, 1_000_000)));
        a.RunOnGameThread(() => draws.Add(GameRandom.Range(0, 1_000_000)));
        b.RunOnGameThread(() => draws.Add(GameRandom.Range(0, 1_000_000)));

        Assert.Equal(new[] { "b:from b", "a:from a", "a:key F3" }, heard);
        Assert.Equal(draws[0], draws[2]);      // b's draws do not move on with a's
        Assert.NotEqual(draws[0], draws[1]);
    }
}
