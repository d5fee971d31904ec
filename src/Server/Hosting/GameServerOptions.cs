using System.ComponentModel.DataAnnotations;
using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Yumlira.Server;

/// <summary>
/// Everything the game server needs to run, whether stand-alone or inside the desktop client. Bound from
/// configuration by name (appsettings.json, YUMLIRA_* variables, the command line) and checked once at start.
/// </summary>
public sealed partial class GameServerOptions : IValidatableObject
{
    /// <summary>Secret that ends every request signature (16 printable characters).</summary>
    [Required] public string PassPhrase { get; set; } = "";

    /// <summary>Secret that ends every share-link signature (31 printable characters).</summary>
    [Required] public string LinksPassPhrase { get; set; } = "";

    /// <summary>Canvas address the share links point into: absolute, or a path such as "/canvas/".</summary>
    public string FbAppUrl { get; set; } = "/canvas/";

    /// <summary>The game's public short link, the base of the personal share link.</summary>
    public string ShortLink { get; set; } = "";

    /// <summary>The address players reach this server at from elsewhere (behind a proxy, say); empty when unknown.</summary>
    public string PublicServerUrl { get; set; } = "";

    /// <summary>"sqlite" or "postgres".</summary>
    public string Storage { get; set; } = "sqlite";

    /// <summary>SQLite file; empty means server.db in the user's local data folder.</summary>
    public string SqlitePath { get; set; } = "";

    public string PostgresConnectionString { get; set; } = "";

    /// <summary>Redis that keeps every limit for all instances (StackExchange.Redis form); empty keeps them in this process.</summary>
    public string RedisConnectionString { get; set; } = "";

    /// <summary>Loopback port of the embedded host; 0 picks a free one.</summary>
    [Range(0, 65535)] public int Port { get; set; }

    /// <summary>Folder with the game content and pictures; empty means the Content folder next to the server assembly.</summary>
    public string ContentPath { get; set; } = "";

    /// <summary>Lowest level written to the log (the embedded host and the tests turn it down).</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>One Debug line per request (method, path, status, time, player); off by default, as it is a line per request.</summary>
    public bool LogRequests { get; set; }

    /// <summary>Signed requests one device may send in a burst before it is slowed down.</summary>
    [Range(1, 1_000_000)] public int RateLimitBurst { get; set; } = 120;

    /// <summary>Signed requests per second one device earns back.</summary>
    [Range(0.001, 1_000_000)] public double RateLimitPerSecond { get; set; } = 20;

    /// <summary>New players one client address may create in a burst.</summary>
    [Range(1, 1_000_000)] public int NewPlayerBurst { get; set; } = 20;

    /// <summary>New players per minute one client address earns back after its burst.</summary>
    [Range(0.001, 1_000_000)] public double NewPlayersPerMinute { get; set; } = 2;

    /// <summary>
    /// Addresses of the reverse proxies in front of the server, comma separated. Only a request coming from one
    /// of them has its client address taken from X-Forwarded-For; anyone else could write that header.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>Open connections at most; 0 picks four fifths of the process's file descriptor limit.</summary>
    [Range(0, 10_000_000)] public int MaxConnections { get; set; }

    /// <summary>Open connections one client address may hold (trusted proxies excepted); 0 means no per-address limit.</summary>
    [Range(0, 10_000_000)] public int MaxConnectionsPerAddress { get; set; } = 1000;

    /// <summary>How long a social access token lives.</summary>
    [Range(1, 24 * 366)] public int SocialTokenHours { get; set; } = 24 * 30;

    /// <summary>Wrong passwords an account takes from devices it does not know before each further try must wait.</summary>
    [Range(0, 10_000)] public int SignInFreeFailuresPerAccount { get; set; } = 5;

    /// <summary>Wrong passwords one client address may give before each further try must wait.</summary>
    [Range(0, 10_000)] public int SignInFreeFailuresPerAddress { get; set; } = 20;

    /// <summary>The longest wait after wrong passwords (it doubles from one second); one failure is forgotten per such wait.</summary>
    [Range(1, 86_400)] public int SignInMaxWaitSeconds { get; set; } = 600;

    /// <summary>New social accounts one client address may make in a burst, then per minute.</summary>
    [Range(1, 1_000_000)] public int NewAccountBurstPerAddress { get; set; } = 5;
    [Range(0.001, 1_000_000)] public double NewAccountsPerMinutePerAddress { get; set; } = 1;

    /// <summary>New social accounts from all addresses together in a burst, then per minute.</summary>
    [Range(1, 1_000_000)] public int NewAccountBurstAllAddresses { get; set; } = 100;
    [Range(0.001, 1_000_000)] public double NewAccountsPerMinuteAllAddresses { get; set; } = 300;

    /// <summary>New players from all addresses together in a burst, then per minute.</summary>
    [Range(1, 1_000_000)] public int NewPlayerBurstAllAddresses { get; set; } = 200;
    [Range(0.001, 1_000_000)] public double NewPlayersPerMinuteAllAddresses { get; set; } = 600;

    /// <summary>Password hashes computed at once; 0 picks a quarter of the processors (at least one).</summary>
    [Range(0, 1024)] public int PasswordHashParallelism { get; set; }

    /// <summary>Sign-ins waiting for a hashing turn at most; past that they are answered 429 "busy".</summary>
    [Range(0, 100_000)] public int PasswordHashQueue { get; set; } = 32;

    /// <summary>Friend requests one account may send in a burst, then per hour.</summary>
    [Range(1, 1_000_000)] public int FriendRequestBurst { get; set; } = 20;
    [Range(0.001, 1_000_000)] public double FriendRequestsPerHour { get; set; } = 30;

    /// <summary>Devices one player may hold; linking one more is refused until one is revoked.</summary>
    [Range(1, 1000)] public int MaxDevicesPerPlayer { get; set; } = 10;

    /// <summary>Limiter buckets this process keeps at most (devices, addresses, accounts); the least recently used go first.</summary>
    [Range(1000, 100_000_000)] public int RateLimitMaxKeys { get; set; } = 100_000;

    /// <summary>
    /// Players held decoded in memory at most (rounded up to a power of two); each costs a few kilobytes (README,
    /// "Players in memory"). Past that a player's place goes to the one reached more recently.
    /// </summary>
    [Range(16, 16_777_216)] public int PlayersInMemory { get; set; } = Players.RequestRunner.DefaultPlayersInMemory;

    /// <summary>
    /// Series each metric keeps at most (distinct label sets); room for all of them is taken at start, about 100 bytes
    /// a series. 0 = OpenTelemetry's own limit (2,000).
    /// </summary>
    [Range(0, 1_000_000)] public int MetricSeriesLimit { get; set; }

    /// <summary>IPv6 clients count as one host per network of this prefix length, for every per-address limit.</summary>
    [Range(1, 128)] public int AddressPrefixLengthIPv6 { get; set; } = 64;

    /// <summary>Near the connection cap, connections silent this long (no request yet, or idle after one) are closed first.</summary>
    [Range(1, 3600)] public int IdleSecondsUnderPressure { get; set; } = 3;

    /// <summary>Not a setting: the clock the server runs on (tests and the load tool step their own).</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Not a setting: the game's dice; tests may seed their own. Used from many requests at once unless seeded.</summary>
    public Random? Random { get; set; }

    public static GameServerOptions FromConfiguration(IConfiguration configuration) =>
        configuration.Get<GameServerOptions>() ?? new GameServerOptions();

    internal string ResolvedContentPath() =>
        string.IsNullOrEmpty(ContentPath) ? Path.Combine(AppContext.BaseDirectory, "Content") : ContentPath;

    internal string ResolvedSqlitePath()
    {
        if (!string.IsNullOrEmpty(SqlitePath)) return SqlitePath;
        var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "yumlira");
        return Path.Combine(folder, "server.db");
    }

    internal bool IsPostgres => Storage.Trim().Equals("postgres", StringComparison.OrdinalIgnoreCase);

    internal IReadOnlyList<IPAddress> TrustedProxyAddresses() =>
        TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(IPAddress.Parse).ToList();

    private static bool RedisSettingParses(string text)
    {
        try
        {
            StackExchange.Redis.ConfigurationOptions.Parse(text);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static bool IsPrintableAscii(string text) => text.All(c => c >= '!' && c <= '~');

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (!IsPrintableAscii(PassPhrase) || !IsPrintableAscii(LinksPassPhrase))
            yield return new ValidationResult("The pass phrases must be printable ASCII characters.", [nameof(PassPhrase)]);
        var storage = Storage?.Trim().ToLowerInvariant();
        if (storage != "sqlite" && storage != "postgres")
            yield return new ValidationResult("The Storage setting must be \"sqlite\" or \"postgres\".", [nameof(Storage)]);
        if (storage == "postgres" && string.IsNullOrWhiteSpace(PostgresConnectionString))
            yield return new ValidationResult("Storage is \"postgres\" but PostgresConnectionString is empty.", [nameof(PostgresConnectionString)]);
        if (!string.IsNullOrWhiteSpace(RedisConnectionString) && !RedisSettingParses(RedisConnectionString))
            yield return new ValidationResult("RedisConnectionString does not parse.", [nameof(RedisConnectionString)]);
        if (PublicServerUrl.Length > 0 && !(Uri.TryCreate(PublicServerUrl, UriKind.Absolute, out var publicUrl) && (publicUrl.Scheme == "http" || publicUrl.Scheme == "https")))
            yield return new ValidationResult("PublicServerUrl must be an http or https address.", [nameof(PublicServerUrl)]);
        foreach (var proxy in TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!IPAddress.TryParse(proxy, out _))
                yield return new ValidationResult($"TrustedProxies: \"{proxy}\" is not an IP address.", [nameof(TrustedProxies)]);
        foreach (var fault in ValidateOperations()) yield return fault;
    }
}
