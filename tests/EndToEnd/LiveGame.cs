using Microsoft.Extensions.Logging;
using Yumlira.Engine;
using Yumlira.Engine.Testing;
using Yumlira.Game;
using Yumlira.Server;

namespace Yumlira.EndToEnd.Tests;

/// <summary>
/// The real main screen on a headless host, talking over loopback HTTP to a real game server that
/// keeps its players in a fresh SQLite file. The server can be stopped and started again on the
/// same port and file, as when the kitchen loses its connection and gets it back.
/// </summary>
sealed class LiveGame : IAsyncDisposable
{
    const string PassPhrase = "E2e#Kitchen!Pass";
    const string LinksPassPhrase = "e2e-Links.Pass;Phrase-31-chars!";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    HttpWebClient http = new();
    CountingWeb web = null!;
    /// <summary>With one, the server speaks HTTPS with it and the client trusts it alone.</summary>
    System.Security.Cryptography.X509Certificates.X509Certificate2? certificate;
    readonly string folder = Path.Combine(Path.GetTempPath(), "yumlira-e2e", Guid.NewGuid().ToString("N"));
    GameServerHost? server;
    int port;

    public HeadlessHost Host { get; private set; } = null!;
    public string ServerUrl { get; private set; } = "";

    /// <summary>The server's clock (cookings end by it); the system's unless a test steps its own.</summary>
    TimeProvider serverTime = TimeProvider.System;
    string contentPath = "";

    /// <summary>
    /// Starts a server and a client. <paramref name="newPlayer"/> may change what a new player starts
    /// with (the server's "start.json"), <paramref name="content"/> any other file of the server's
    /// content, both on a copy of the content in the game's own folder. <paramref name="serverTime"/>
    /// is the server's clock.
    /// </summary>
    public static async Task<LiveGame> StartAsync(Action<System.Text.Json.Nodes.JsonNode>? newPlayer = null,
                                                  TimeProvider? serverTime = null, Action<string>? content = null,
                                                  System.Security.Cryptography.X509Certificates.X509Certificate2? certificate = null)
    {
        var game = new LiveGame { serverTime = serverTime ?? TimeProvider.System, certificate = certificate };
        if (certificate != null) game.http = new HttpWebClient(ThrowawayCertificate.Trusting(certificate));
        game.web = new CountingWeb(game.http);
        Directory.CreateDirectory(game.folder);
        if (newPlayer != null || content != null) game.contentPath = CopyContent(game.folder, newPlayer, content);
        await game.StartServerAsync();
        game.BuildClient();
        return game;
    }

    /// <summary>A client alone, against a server the test runs itself (one that misbehaves on purpose).</summary>
    public static LiveGame ClientOf(string serverUrl, HttpWebClient http)
    {
        var game = new LiveGame { http = http, ServerUrl = serverUrl };
        game.web = new CountingWeb(http);
        Directory.CreateDirectory(game.folder);
        game.BuildClient();
        return game;
    }

    /// <summary>Starts the server, on the port it had before if it ran already.</summary>
    public async Task StartServerAsync()
    {
        // The server belongs to no game: its threads must never find this test's game in force.
        server = await GameSession.RunOutside(() => GameServerHost.StartAsync(new GameServerOptions
        {
            PassPhrase = PassPhrase,
            LinksPassPhrase = LinksPassPhrase,
            SqlitePath = Path.Combine(folder, "server.db"),
            ContentPath = contentPath,
            Port = port,
            MinimumLogLevel = LogLevel.Warning,
            TimeProvider = serverTime,
        }, certificate: certificate));
        ServerUrl = server.Url;
        port = new Uri(server.Url).Port;
    }

    static string CopyContent(string folder, Action<System.Text.Json.Nodes.JsonNode>? newPlayer, Action<string>? content)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Content");
        var to = Path.Combine(folder, "Content");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        if (newPlayer != null)
        {
            var start = Path.Combine(to, "start.json");
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(start))!;
            newPlayer(json);
            File.WriteAllText(start, json.ToJsonString());
        }
        content?.Invoke(to);
        return to;
    }

    public async Task StopServerAsync()
    {
        if (server == null) return;
        await server.DisposeAsync();
        server = null;
    }

    /// <summary>Quits the game and opens it again on the same device: its stored settings (and so its player) stay.</summary>
    public void RestartClient()
    {
        var identity = Host.Settings.GetString(StoredKeys.UniqId);
        BuildClient(identity);
    }

    void BuildClient(string? identity = null)
    {
        Host = new HeadlessHost();
        if (identity != null) Host.Settings.SetString(StoredKeys.UniqId, identity);
        Services.Web = web;
        Services.IsDevelopmentBuild = false;
        Services.Localization = GameAssets.LoadLocalization();
        Services.Configuration = new Dictionary<string, string>
        {
            ["ServerUrl"] = ServerUrl, ["DevServerUrl"] = ServerUrl, ["FbAppUrl"] = "/canvas/",
            ["PassPhrase"] = PassPhrase, ["LinksPassPhrase"] = LinksPassPhrase,
        };
        DebugLog.WriteToConsole = false;
        Host.RunOnGameThread(() => MainScene.Build(Host));
        Host.Step();
    }

    /// <summary>Plays frames until the condition holds; replies come in on other threads meanwhile.</summary>
    public bool PlayUntil(Func<bool> condition) => Host.StepUntilReal(condition, Patience);

    public bool Shows(string path) => Host.IsVisible(path);

    /// <summary>The server's ledger of coins: what was minted and what was spent, by reason.</summary>
    public async Task<(List<(string reason, long total)> minted, List<(string reason, long total)> spent)> CoinTotals()
    {
        var minted = new List<(string, long)>();
        var spent = new List<(string, long)>();
        await using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "server.db") + ";Mode=ReadOnly");
        await db.OpenAsync();
        var read = db.CreateCommand();
        read.CommandText = "SELECT reason, SUM(CASE WHEN delta > 0 THEN delta ELSE 0 END), SUM(CASE WHEN delta < 0 THEN delta ELSE 0 END) FROM ledger WHERE currency = 'coins' GROUP BY reason ORDER BY reason";
        await using var rows = await read.ExecuteReaderAsync();
        while (await rows.ReadAsync())
        {
            if (rows.GetInt64(1) != 0) minted.Add((rows.GetString(0), rows.GetInt64(1)));
            if (rows.GetInt64(2) != 0) spent.Add((rows.GetString(0), rows.GetInt64(2)));
        }
        return (minted, spent);
    }

    /// <summary>Drags the scrolling list that holds <paramref name="view"/> until the view is in sight, as a player would.</summary>
    public void ScrollIntoSight(View view)
    {
        Host.FlushLayout();
        for (var v = view.Parent; v != null; v = v.Parent)
        {
            if (v.Get<ScrollView>() is not { } scroll) continue;
            var shown = v.WorldRect();
            var rect = view.WorldRect();
            if (rect.Y < shown.Y) scroll.ScrollBy(new System.Numerics.Vector2(0, MathF.Min(shown.Y - rect.Y, shown.Top - rect.Top)));
            else if (rect.Top > shown.Top) scroll.ScrollBy(new System.Numerics.Vector2(0, shown.Top - rect.Top));
            Host.Step();
            return;
        }
    }

    /// <summary>
    /// Plays until no request is out and none has left for a few frames, so the replies that a
    /// reload or a tap set off (a second start-up call from the energy countdown, say) have all
    /// been handled before the test reads the screen or taps on it.
    /// </summary>
    public bool Settle()
    {
        int quietFrames = 0, sent = web.Paths.Count();
        return Host.StepUntilReal(() =>
        {
            int now = web.Paths.Count();
            quietFrames = web.InFlight == 0 && now == sent ? quietFrames + 1 : 0;
            sent = now;
            return quietFrames >= 10;
        }, Patience);
    }

    public string Coins => Host.TextOf("main/hub/coins/value");

    /// <summary>How many requests the client has sent to this endpoint ("/init").</summary>
    public int Sent(string endpoint) => web.Paths.Count(p => p.EndsWith(endpoint, StringComparison.Ordinal));

    /// <summary>
    /// Sends a request of this player's device straight to the server, signed as the game signs
    /// them, for what the screens of this test do not do themselves (cooking, say).
    /// </summary>
    public async Task<System.Text.Json.Nodes.JsonNode> PostAsync(string endpoint, params (string Name, string Value)[] fields)
    {
        var form = Yumlira.Protocol.RequestSignature.Sign(RemoteProvider.current.uniqId, fields.Select(f => (f.Name, (string?)f.Value)), PassPhrase);
        var reply = await http.PostFormAsync(ServerUrl + Yumlira.Protocol.Endpoints.ApiBase + endpoint, form);
        return System.Text.Json.Nodes.JsonNode.Parse(reply.Text)!;
    }

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>The real web client, with a note of every address the game posts to.</summary>
sealed class CountingWeb : IWebClient
{
    readonly IWebClient inner;
    readonly System.Collections.Concurrent.ConcurrentQueue<string> paths = new();

    public CountingWeb(IWebClient inner) => this.inner = inner;

    public IEnumerable<string> Paths => paths;

    int inFlight;

    /// <summary>Requests sent whose reply has not come back yet.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public async Task<WebResponse> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct = default, string? bearerToken = null)
    {
        Interlocked.Increment(ref inFlight);
        paths.Enqueue(new Uri(url).AbsolutePath);
        try { return await inner.PostFormAsync(url, fields, ct, bearerToken); }
        finally { Interlocked.Decrement(ref inFlight); }
    }

    public Task<WebResponse> GetAsync(string url, CancellationToken ct = default, string? bearerToken = null) => inner.GetAsync(url, ct, bearerToken);
}
