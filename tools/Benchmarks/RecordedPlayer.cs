using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;
using Yumlira.Server;

namespace Yumlira.Tools.Benchmarks;

/// <summary>
/// A real player's session for the benchmark's screen: the game server, run in this process over a
/// throwaway SQLite file, answers the game's start-up exactly as the built-in server does for a new
/// player (its "/init" reply, the pictures the cookbook fetches); the introduction is closed as a
/// player closes it. Every reply is recorded, the server is stopped, and from then on the screen's
/// web answers each request with the reply recorded for its endpoint, so the frames measured carry
/// the player's real cookbook, orders and counters while nothing outside the process takes a turn.
/// </summary>
static class RecordedPlayer
{
    const string IntroPopup = "main/popupHelp/popup/";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static void Play(HeadlessHost host, string passPhrase, string linksPassPhrase, Action<string> buildScene)
    {
        var folder = Path.Combine(Path.GetTempPath(), "yumlira-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        GameServerHost? server = null;
        try
        {
            server = GameSession.RunOutside(() => GameServerHost.StartAsync(new GameServerOptions
            {
                PassPhrase = passPhrase,
                LinksPassPhrase = linksPassPhrase,
                SqlitePath = Path.Combine(folder, "server.db"),
                MinimumLogLevel = LogLevel.Warning,
            })).GetAwaiter().GetResult();
            var recording = new RecordingWeb(new HttpWebClient());
            Services.Web = recording;
            buildScene(server.Url);
            host.SetFocus(true);   // the platform's first focus starts the launch, as on a phone
            Until(host, () => HubReadout.Read(host.Root).Loaded, "the start-up reply was never shown");
            foreach (var step in new[] { "intro0/next", "intro1/next", "bottomClose" })
            {
                var button = host.Root.Find("main/" + "popupHelp/popup/" + step);
                if (button == null || !button.ActiveInHierarchy) continue;
                host.Tap(button);
                host.Step(0.8f);
            }
            Until(host, () => recording.InFlight == 0 && host.Tweens.Count == 0, "requests or tweens never settled");
            if (host.Root.Find(IntroPopup.TrimEnd('/')) is { ActiveInHierarchy: true })
                throw new InvalidOperationException("the introduction did not close");
            Services.Web = recording.Replay();
            Console.WriteLine($"real player: {recording.Count} replies of the game server recorded ({string.Join(", ", recording.Endpoints.Take(8))}{(recording.Endpoints.Count() > 8 ? ", …" : "")}), replayed from now on");
        }
        finally
        {
            if (server != null) GameSession.RunOutside(async () => { await server.DisposeAsync(); return true; }).GetAwaiter().GetResult();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static void Until(HeadlessHost host, Func<bool> condition, string failure)
    {
        if (!host.StepUntilReal(condition, Patience)) throw new InvalidOperationException("real player: " + failure);
    }

    /// <summary>Forwards to the real web and keeps the last reply of each address path.</summary>
    sealed class RecordingWeb(IWebClient inner) : IWebClient
    {
        readonly ConcurrentDictionary<string, WebResponse> last = new();
        int inFlight;

        public int InFlight => Volatile.Read(ref inFlight);
        public int Count => last.Count;
        public IEnumerable<string> Endpoints => last.Keys.Where(k => k.StartsWith("/api/", StringComparison.Ordinal)).Order();

        public Task<WebResponse> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default, string? bearerToken = null) =>
            Keep(url, inner.PostFormAsync(url, fields, ct, bearerToken));

        public Task<WebResponse> GetAsync(string url, CancellationToken ct = default, string? bearerToken = null) =>
            Keep(url, inner.GetAsync(url, ct, bearerToken));

        async Task<WebResponse> Keep(string url, Task<WebResponse> reply)
        {
            Interlocked.Increment(ref inFlight);
            try
            {
                var r = await reply;
                if (!r.IsError) last[new Uri(url).AbsolutePath] = r;
                return r;
            }
            finally { Interlocked.Decrement(ref inFlight); }
        }

        /// <summary>A web answering each recorded path with its reply (anything else: 404, as the old benchmark web).</summary>
        public ScriptedWeb Replay()
        {
            var web = new ScriptedWeb();
            foreach (var (path, reply) in last) web.On(path, _ => reply);
            return web;
        }
    }
}
